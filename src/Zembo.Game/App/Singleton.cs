using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Zembo.Game.App;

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
                instance ??= Construct();
                return instance;
            }
        }
    }

    // new T() reports a constructor's failure wrapped by reflection; callers get the failure itself.
    private static T Construct()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
