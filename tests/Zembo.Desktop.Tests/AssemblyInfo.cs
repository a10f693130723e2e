// The engine keeps a current world and the game keeps singletons in statics, so the cases that run them in this
// process share one collection and run one at a time. Classes that only drive the real program in processes of
// their own (a display, a server and data folder each) name a collection of their own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
