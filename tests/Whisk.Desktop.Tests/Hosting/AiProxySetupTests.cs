using System.Net;
using Whisk.Desktop.Hosting;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;

namespace Whisk.Desktop.Tests.Hosting;

[Collection(EngineStateCollection.Name)]
public class AiProxySetupTests
{
    [Fact]
    public async Task WithoutABaseUrlTheEndpointsPointAtALiveLoopbackProxyUntilDisposed()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        Uri health;
        var dataDirectory = Path.Combine(Path.GetTempPath(), "whisk-ai-setup-" + Guid.NewGuid().ToString("N")[..8]);
        using (var setup = AiProxySetup.Start(new GameSettings(), configuration: null, dataDirectory))
        {
            // The address is there before the proxy has come up, and a request sent at once waits for it.
            var endpoints = Assert.IsType<Platform.Net.AiEndpoints>(setup.Endpoints);
            using (var early = await http.GetAsync(new Uri(endpoints.ChatGptUrl, "/healthz")))
            {
                Assert.Equal(HttpStatusCode.OK, early.StatusCode);
            }

            await setup.Ready;
            Log.ClearTail();
            await setup.WarmUp();
            Assert.True(Log.Contains("The question path is warm"));

            // Models are looked for in the game's own data directory; this one has none.
            Assert.Equal(Path.Combine(dataDirectory, "models"), setup.Host?.Options.Local.ModelsDirectory);
            Assert.True(endpoints.ChatGptUrl.IsLoopback);
            Assert.Equal("/chatGPT", endpoints.ChatGptUrl.AbsolutePath);
            Assert.Equal("/v1/chat/completions", endpoints.ChatCompletionsUrl.AbsolutePath);
            Assert.False(string.IsNullOrEmpty(endpoints.AccessKey));
            Assert.StartsWith("Bearer ", endpoints.Authorization, StringComparison.Ordinal);
            Assert.DoesNotContain(endpoints.AccessKey, endpoints.ToString(), StringComparison.Ordinal);

            health = new Uri(endpoints.ChatGptUrl, "/healthz");
            using var response = await http.GetAsync(health);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Contains("offline companion", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(health));
    }

    [Theory]
    [InlineData("https://proxy.example.org/whisk/", "https://proxy.example.org/whisk/chatGPT", "https://proxy.example.org/whisk/v1/chat/completions")]
    [InlineData("http://127.0.0.1:5057", "http://127.0.0.1:5057/chatGPT", "http://127.0.0.1:5057/v1/chat/completions")]
    [InlineData("http://proxy.example.org", null, null)]
    [InlineData("ftp://proxy.example.org", null, null)]
    [InlineData("proxy.example.org", null, null)]
    public void ABaseUrlGivesItsEndpointsUnlessItIsPlainHttpToAnotherMachine(string baseUrl, string? chatGpt, string? completions)
    {
        Log.ClearTail();
        var settings = new GameSettings
        {
            Proxy = new ProxySettings { BaseUrl = baseUrl, ApiKey = "local-switch", Authorization = "Bearer key-0451", AccessKey = "key-0451" },
        };

        using var setup = AiProxySetup.Start(settings, configuration: null, Path.GetTempPath());

        Assert.Null(setup.Host);
        Assert.Equal(chatGpt, setup.Endpoints?.ChatGptUrl.ToString());
        Assert.Equal(completions, setup.Endpoints?.ChatCompletionsUrl.ToString());
        if (setup.Endpoints is { } endpoints)
        {
            // The question path's switch stays on this machine; only the keys meant for the proxy travel.
            Assert.Equal(("Bearer key-0451", "key-0451"), (endpoints.Authorization, endpoints.AccessKey));
        }
        else
        {
            Assert.True(Log.Contains("the game plays offline"));
        }
    }

    [Theory]
    [InlineData(new string[0], "Embedded AI proxy on http://127.0.0.1:", "Embedded AI proxy stopped")]
    [InlineData(new[] { "--Proxy:BaseUrl=http://proxy.example.org" }, "plain http is only allowed to this machine", "the game plays offline")]
    public void TheGameHostsItsOwnProxyUnlessOneIsConfigured(string[] extraArgs, string first, string second)
    {
        using var run = new WhiskProcess();

        var result = run.Run(["--headless", "--seconds", "0.2", "--data-dir", run.DataDirectory, .. extraArgs]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(first, result.StandardError, StringComparison.Ordinal);
        Assert.Contains(second, result.StandardError, StringComparison.Ordinal);
    }

    public enum AnswerSource
    {
        Nothing,
        Upstream,
        ModelFile,
    }

    [Theory]
    [InlineData(AnswerSource.Nothing, 1)]
    [InlineData(AnswerSource.Upstream, 0)]
    [InlineData(AnswerSource.ModelFile, 0)]
    public void APlayerWithNothingToAnswerIsToldOnceHowToGetRealAnswers(AnswerSource source, int times)
    {
        using var run = new WhiskProcess();
        string[] extraArgs = [];
        if (source == AnswerSource.Upstream)
        {
            extraArgs = ["--Proxy:Upstream:Url=http://127.0.0.1:9/v1/chat/completions", "--Proxy:Upstream:Model=stand-in"];
        }
        else if (source == AnswerSource.ModelFile)
        {
            Directory.CreateDirectory(Path.Combine(run.DataDirectory, "models"));
            File.WriteAllText(Path.Combine(run.DataDirectory, "models", "mine.gguf"), "a model of my own");
        }

        var result = run.Run(["--headless", "--seconds", "0.2", "--data-dir", run.DataDirectory, .. extraArgs]);

        Assert.True(result.ExitCode == 0, result.ToString());
        const string hint = "Answers come from the offline companion; for real answers run: ./whisk model pull --data-dir ";
        var logFile = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDirectory, "logs"), "*.log"));
        Assert.Equal(times, Occurrences(result.StandardError, hint));
        Assert.Equal(times, Occurrences(File.ReadAllText(logFile), hint));
    }

    private static int Occurrences(string text, string fragment) => text.Split(fragment).Length - 1;
}
