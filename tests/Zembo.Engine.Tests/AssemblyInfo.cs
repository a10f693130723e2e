// The engine keeps a current world and the game keeps singletons in statics, so cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
