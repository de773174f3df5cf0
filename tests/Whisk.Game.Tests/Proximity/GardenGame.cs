using System.Numerics;
using Whisk.Game.ChatModes;
using Whisk.Game.ChatScreen;
using Whisk.Game.Proximity;
using Whisk.Game.Scenes;
using Whisk.Game.Tests.Conversation;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Proximity;

/// <summary>The real garden, loaded headless straight from the game's scene list, talking to the stand-in proxy.</summary>
internal sealed class GardenGame : IDisposable
{
    private GardenGame(ConversationGame game) => Game = game;

    public ConversationGame Game { get; }

    public HeadlessHost Host => Game.Host;

    public AIChatPlayer Player => Host.Get(GardenScene.PlayerName).GetComponent<AIChatPlayer>()!;

    public SceneObject PlayerFigure => Host.Get(GardenScene.PlayerName);

    public InputField Field => Host.Get(GardenScene.FieldPath).GetComponent<InputField>()!;

    public ChatGPT Client => ChatManager.For(Host.Engine)!.ChatGPT!;

    public static GardenGame Start()
    {
        var game = ConversationGame.Start();
        game.Host.Engine.Scenes.LoadSceneNow(GardenScene.Name);
        game.Host.Step();
        return new GardenGame(game);
    }

    public NpcChatController Companion(string name) => Host.Get(name).GetComponent<NpcChatController>()!;

    public BarkController Bubble(string figure) => Host.Get(figure + "/" + GardenScene.BubbleName).GetComponent<BarkController>()!;

    /// <summary>What the figure's bubble says, or null while it is hidden.</summary>
    public string? Said(string figure) => Bubble(figure) is { barkBox.ActiveInHierarchy: true } bark ? bark.barkContent!.Content : null;

    /// <summary>Return opens the line, the words are typed into the focused field, and Return says them.</summary>
    public void Say(string words)
    {
        Host.PressKey(Key.Return);
        Host.Engine.Ui.Keyboard.QueueText(words);
        Host.Step();
        Host.PressKey(Key.Return);
    }

    /// <summary>Runs paced frames until every reply has ended one way or the other.</summary>
    public void Settle()
    {
        Host.PaceRealTime = true;
        try
        {
            Assert.True(Host.RunUntil(() => Client.ActiveCycles == 0, 20), "the replies never ended");
        }
        finally
        {
            Host.PaceRealTime = false;
        }
    }

    /// <summary>Holds the keys for <paramref name="seconds"/> of game time, then lets go.</summary>
    public void Hold(double seconds, params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.Engine.Ui.Keyboard.QueueKey(key);
        }

        Host.RunFor(seconds);
        foreach (var key in keys)
        {
            Host.Engine.Ui.Keyboard.QueueKeyUp(key);
        }

        Host.Step();
    }

    public void WalkTo(Vector3 position)
    {
        PlayerFigure.LocalPosition = position;
        Host.Step();
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
