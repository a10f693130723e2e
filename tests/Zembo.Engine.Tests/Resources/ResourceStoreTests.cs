using Zembo.Engine.Resources;

namespace Zembo.Engine.Tests.Resources;

public class ResourceStoreTests
{
    // The store answers a path asked for again without its map; a provider added later, or a cleared cache,
    // must still be heard on the very next ask, also for the path asked last.
    [Fact]
    public void The_path_asked_last_is_answered_anew_after_a_provider_is_added_or_the_cache_cleared()
    {
        var store = new ResourceStore();
        var version = "first";
        store.AddProvider(new DelegateResourceProvider((p, t) => p == "Settings" && t == typeof(string) ? version : null));

        Assert.Equal("first", store.Load<string>("Settings"));
        Assert.Null(store.Load<string>("Other"));
        Assert.Equal("first", store.Load<string>("Settings"));

        store.AddProvider(new DelegateResourceProvider((p, t) => p == "Settings" && t == typeof(string) ? "override" : null));
        Assert.Equal("override", store.Load<string>("Settings"));

        var fresh = new ResourceStore();
        fresh.AddProvider(new DelegateResourceProvider((p, t) => p == "Settings" && t == typeof(string) ? version : null));
        Assert.Equal("first", fresh.Load<string>("Settings"));
        version = "second";
        Assert.Equal("first", fresh.Load<string>("Settings"));
        fresh.ClearCache();
        Assert.Equal("second", fresh.Load<string>("Settings"));
        // The same path as another type is another asset.
        Assert.Null(fresh.Load<object>("Settings"));
    }
}
