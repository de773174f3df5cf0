/*
 * Checks where the reachability answer comes from and how often the network is probed.
 * Reachability.For picks the static override first, then the service set on the engine, then a
 * SystemReachability. The other tests build SystemReachability themselves with a fake probe, so
 * that they can count its calls or make it report no network.
 */
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;

namespace Whisk.Platform.Tests.Net;

public sealed class ReachabilityTests
{
    [Fact]
    public void OverrideBeatsTheEngineServiceWhichBeatsTheSystem()
    {
        using var host = new HeadlessHost();
        Assert.IsType<SystemReachability>(Reachability.For(host.Engine));

        var scripted = new ScriptedReachability(reachable: false);
        host.Engine.Services.Set<IReachability>(scripted);
        Assert.False(Reachability.IsReachable(host.Engine));
        scripted.IsReachable = true;
        Assert.True(Reachability.IsReachable(host.Engine));

        var forced = new ScriptedReachability(reachable: false);
        Reachability.Override = forced;
        try
        {
            Assert.Same(forced, Reachability.For(host.Engine));
        }
        finally
        {
            // The override is static and would outlive this test's host, so it is cleared even
            // when the assertion fails.
            Reachability.Override = null;
        }

        Assert.Same(scripted, Reachability.For(host.Engine));
    }

    [Fact]
    public void InterfacesAreAskedAtMostOncePerSecond()
    {
        using var host = new HeadlessHost();
        var probes = 0;
        var online = true;
        var reachability = new SystemReachability(host.Time, aiEndpoint: null, () =>
        {
            probes++;
            return online;
        });

        for (var frame = 0; frame < 50; frame++)
        {
            Assert.True(reachability.IsReachable);
            host.Step();
        }

        Assert.Equal(1, probes);
        // The probe's answer changes, but it is noticed only after CacheSeconds have passed on the
        // host's clock; the second probe then replaces the cached true.
        online = false;
        host.RunFor(SystemReachability.CacheSeconds);
        Assert.False(reachability.IsReachable);
        Assert.Equal(2, probes);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5055/", true)]
    [InlineData("http://localhost:8080/v1", true)]
    [InlineData("https://ai.example.com/", false)]
    public void LocalAiEndpointCountsAsReachableWithoutANetwork(string endpoint, bool expected)
    {
        using var host = new HeadlessHost();
        // The probe reports no network, so a true result can come only from the endpoint's
        // loopback host.
        var reachability = new SystemReachability(host.Time, new Uri(endpoint), () => false);

        Assert.Equal(expected, reachability.IsReachable);
    }
}
