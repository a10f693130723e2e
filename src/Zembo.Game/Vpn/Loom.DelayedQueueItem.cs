namespace Common;

public sealed partial class Loom
{
    /// <summary>An action waiting for the game clock to reach <see cref="time"/> (seconds).</summary>
    public struct DelayedQueueItem
    {
        public float time;
        public Action action;
    }
}
