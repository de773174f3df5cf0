using Whisk.Platform.Engine;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Platform.Tests.Services.RemoteConfig;

public sealed class RemoteConfigClientTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly ManualClock _clock = new(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc));

    [Fact]
    public async Task FetchedValuesShowOnlyAfterActivation()
    {
        var source = new ScriptedSource { Json = """{ "burger": 45, "selfie": false }""" };
        var client = new RemoteConfigClient(source, _clock);

        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        Assert.Equal(new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, default, _clock.UtcNow), client.Info);
        Assert.False(client.GetValue("burger").HasValue);

        Assert.True(client.Activate());
        Assert.False(client.Activate());
        Assert.Equal("45", client.GetValue("burger").StringValue);
        Assert.False(client.GetValue("selfie").BooleanValue);
        Assert.Equal(["burger", "selfie"], client.Keys.Order());
    }

    [Fact]
    public async Task FetchInFlightIsPendingAndSharedByASecondCall()
    {
        var source = new ScriptedSource();
        source.Hold();
        var client = new RemoteConfigClient(source, _clock);

        var first = client.FetchAsync(TimeSpan.Zero);
        var second = client.FetchAsync(TimeSpan.Zero);
        Assert.Same(first, second);
        Assert.Equal(LastFetchStatus.Pending, client.Info.LastFetchStatus);

        source.Release();
        await first.WaitAsync(Wait);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        Assert.Equal(1, source.Loads);
    }

    [Fact]
    public async Task FailedFetchKeepsTheActiveValues()
    {
        var source = new ScriptedSource { Json = """{ "burger": 45 }""" };
        var client = new RemoteConfigClient(source, _clock);
        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        client.Activate();

        source.Failure = new RemoteConfigException("the server answered 503");
        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
        Assert.False(client.Activate());
        Assert.Equal("45", client.GetValue("burger").StringValue);

        // A source that breaks its promise and throws something else costs no more than that fetch.
        source.Failure = new InvalidOperationException("bug");
        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        Assert.Equal(FetchFailureReason.Error, client.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task NoSourceFailsWithoutAReason()
    {
        var client = new RemoteConfigClient(null, _clock);
        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.None), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
        Assert.Empty(client.Keys);
    }

    [Fact]
    public async Task FetchesBeyondTheThrottleFailUntilItsEndTime()
    {
        var source = new ScriptedSource();
        var client = new RemoteConfigClient(source, _clock, new FetchThrottle(3, TimeSpan.FromMinutes(1)));
        var start = _clock.UtcNow;
        for (var i = 0; i < 3; i++)
        {
            await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
            _clock.Advance(TimeSpan.FromSeconds(10));
        }

        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        Assert.Equal(
            (LastFetchStatus.Failure, FetchFailureReason.Throttled, start.AddMinutes(1)),
            (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason, client.Info.ThrottledEndTime));
        Assert.Equal(3, source.Loads);

        _clock.Set(start.AddMinutes(1));
        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
        Assert.Equal(4, source.Loads);
    }

    [Fact]
    public async Task CacheExpiryZeroAlwaysFetchesAndLongerOneReusesAFreshResult()
    {
        var source = new ScriptedSource();
        var client = new RemoteConfigClient(source, _clock);

        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        await client.FetchAsync(TimeSpan.FromHours(1)).WaitAsync(Wait);
        Assert.Equal(1, source.Loads);

        await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
        _clock.Advance(TimeSpan.FromHours(2));
        await client.FetchAsync(TimeSpan.FromHours(1)).WaitAsync(Wait);
        Assert.Equal(3, source.Loads);
    }

    [Fact]
    public async Task CancelledFetchFailsWithoutAReason()
    {
        var source = new ScriptedSource();
        source.Hold();
        var client = new RemoteConfigClient(source, _clock);
        using var cancel = new CancellationTokenSource();

        var fetch = client.FetchAsync(TimeSpan.Zero, cancel.Token);
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fetch.WaitAsync(Wait));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.None), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
    }

    [Fact]
    public async Task FileSourceReadsTheFileAndRefusesOneOverTheCap()
    {
        var dir = Directory.CreateTempSubdirectory("whisk-rc-").FullName;
        try
        {
            var path = Path.Combine(dir, "remote.json");
            await File.WriteAllTextAsync(path, """{ "qacost": "0.5" }""");
            var client = new RemoteConfigClient(new FileRemoteConfigSource(path), _clock);
            await client.FetchAsync(TimeSpan.Zero).WaitAsync(Wait);
            client.Activate();
            Assert.Equal("0.5", client.GetValue("qacost").StringValue);

            await File.WriteAllBytesAsync(path, new byte[RemoteConfigDocument.MaxBytes + 1]);
            var tooLarge = await Assert.ThrowsAsync<RemoteConfigException>(() => new FileRemoteConfigSource(path).LoadAsync(RemoteConfigDocument.MaxBytes, default));
            Assert.Contains("more than the 65536 bytes allowed", tooLarge.Message, StringComparison.Ordinal);

            var missing = await Assert.ThrowsAsync<RemoteConfigException>(() => new FileRemoteConfigSource(Path.Combine(dir, "none.json")).LoadAsync(100, default));
            Assert.Contains("does not exist", missing.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
