using Whisk.Desktop.Hosting;
using Whisk.Game.ChatScreen;
using Whisk.Platform.Configuration;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Desktop.Tests.Hosting;

[Collection(EngineStateCollection.Name)]
public class EmbeddedChatStreamTests
{
    [Fact]
    public void TheChatClientStreamsARealReplyFromTheEmbeddedProxyWithTheRunsKeys()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "whisk-chat-stream-" + Guid.NewGuid().ToString("N")[..8]);
        using var setup = AiProxySetup.Start(new GameSettings(), configuration: null, dataDirectory);
        using var host = new HeadlessHost();
        host.Engine.Services.Set(Assert.IsType<Platform.Net.AiEndpoints>(setup.Endpoints));
        var chat = new SceneObject("Chat", host.LoadScene("Chat", _ => { }));
        var client = chat.AddComponent<ChatGPT>();
        var controller = chat.AddComponent<Recorder>();
        controller.chatStorage = new AIChatStorage { trains = [new AIMessage("system", "You are Mira, a friendly cat.")] };
        host.Step();

        client.Send("Hello Mira, what do you like to do on rainy days?", controller);
        host.PaceRealTime = true;
        Assert.True(host.RunUntil(() => client.ActiveCycles == 0, 30), "the reply never ended");

        Assert.Empty(controller.Failures);
        var final = Assert.Single(controller.Finals);
        Assert.False(string.IsNullOrWhiteSpace(final));
        Assert.NotEmpty(controller.Chunks);
        Assert.Equal(final, controller.Chunks[^1]);
        for (var n = 1; n < controller.Chunks.Count; n++)
        {
            Assert.StartsWith(controller.Chunks[n - 1], controller.Chunks[n], StringComparison.Ordinal);
        }

        Assert.Equal(["user", "assistant"], controller.chatStorage.messages.Select(m => m.role));
    }

    private sealed class Recorder : AIChatController
    {
        public List<string> Chunks { get; } = [];

        public List<string> Finals { get; } = [];

        public List<string> Failures { get; } = [];

        public override void OnReceiveChunkResponse(string content) => Chunks.Add(content);

        public override void OnReceiveResponse(string content)
        {
            Finals.Add(content);
            base.OnReceiveResponse(content);
        }

        public override void OnReceiveFailure(string text) => Failures.Add(text);
    }
}
