/// <summary>
/// Base of the game's plain services (the server call families). Creation is guarded by a lock per
/// type, tested before and after taking it, so two threads never make two instances.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly object lockObj = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            var current = Volatile.Read(ref instance);
            if (current != null) return current;
            lock (lockObj)
            {
                instance ??= new T();
                return instance;
            }
        }
    }
}
