using Whisk.Platform.Engine;

namespace Whisk.Platform.Tests.Engine;

public class EngineServicesTests
{
    [Fact]
    public void RemovingTakesOutOnlyTheServiceThatStillHoldsTheSlot()
    {
        var services = new EngineServices();
        var first = new object();
        var second = new object();
        services.Set(first);
        services.Set(second);

        // The first was replaced; its removal must not take the newer one with it.
        Assert.False(services.Remove(first));
        Assert.Same(second, services.Find<object>());
        Assert.True(services.Remove(second));
        Assert.Null(services.Find<object>());
    }
}
