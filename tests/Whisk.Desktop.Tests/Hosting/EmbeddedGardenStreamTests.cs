using Whisk.Desktop.Hosting;
using Whisk.Game.ChatModes;
using Whisk.Game.Conversation;
using Whisk.Game.Proximity;
using Whisk.Game.Scenes;
using Whisk.Platform.Configuration;
using Whisk.Platform.Hosting;
using Whisk.Platform.Net;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Desktop.Tests.Hosting;

[Collection(EngineStateCollection.Name)]
public class EmbeddedGardenStreamTests
{
    [Fact]
    public void EveryCompanionInEarshotStreamsHerOwnReplyFromTheEmbeddedProxyIntoHerOwnBubble()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "whisk-garden-stream-" + Guid.NewGuid().ToString("N")[..8]);
        using var setup = AiProxySetup.Start(new GameSettings(), configuration: null, dataDirectory);
        using var host = GardenHost.Start(Assert.IsType<AiEndpoints>(setup.Endpoints));

        GardenHost.Say(host, "Hello everyone, what grows best in this garden?");
        host.PaceRealTime = true;
        Assert.True(host.RunUntil(() => ChatManager.For(host.Engine)!.ChatGPT!.ActiveCycles == 0, 30), "the replies never ended");
        host.PaceRealTime = false;

        foreach (var companion in GardenScene.Companions)
        {
            var controller = host.Get(companion.Name).GetComponent<NpcChatController>()!;
            var messages = controller.chatStorage!.messages;
            Assert.Equal(["user", "assistant"], messages.Select(m => m.role));
            Assert.False(string.IsNullOrWhiteSpace(messages[1].content), companion.Name);
            Assert.True(controller.barkController!.barkBox!.ActiveInHierarchy, $"{companion.Name}'s bubble is not up");
            Assert.NotEqual(string.Empty, controller.barkController.barkContent!.Content);
        }

        Assert.Empty(host.Exceptions);
    }
}

/// <summary>The garden in a fresh headless game, asking the AI endpoints given.</summary>
internal static class GardenHost
{
    public static HeadlessHost Start(AiEndpoints endpoints)
    {
        Constant.ResetToDefaults();
        Constant.name = "Sam";
        PlayerPrefs.Use(PreferenceStore.OpenInMemory());
        var host = new HeadlessHost();
        host.Engine.Services.Set(endpoints);
        host.Engine.Services.Set<IReachability>(new ScriptedReachability(true));
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadSceneNow(GardenScene.Name);
        host.Step();
        return host;
    }

    /// <summary>Return opens the line, the words are typed, Return says them.</summary>
    public static void Say(HeadlessHost host, string words)
    {
        host.PressKey(Key.Return);
        host.Engine.Ui.Keyboard.QueueText(words);
        host.Step();
        host.PressKey(Key.Return);
    }
}
