using Whisk.Game.ChatModes;
using Whisk.Game.ChatScreen;
using Whisk.Game.Proximity;
using Whisk.Game.Scenes;
using Whisk.Game.Tests.ChatScreen;
using Whisk.Game.Tests.Support;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.ChatModes;

/// <summary>The chat-mode router in the real scenes: the mode it starts in, switching, the mode buttons, the streaming route.</summary>
public sealed class ChatModeTests
{
    private const string Header = ChatScreenGame.Mobile + "/Header";
    private const string ChatView = ChatScreenGame.Mobile + "/ChatView";
    private const string ChatModeButton = Header + "/ChatModeButton";
    private const string GardenModeButton = Header + "/GardenModeButton";

    [Fact]
    public void TheMainSceneStartsInTheChatModeWithItsLogShownAndItsButtonGreen()
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();

        var router = Router(chat.Host.Engine);
        Assert.IsType<AIState>(router.ChatMode!.CurrentState);
        Assert.True(chat.Host.Get(ChatView).ActiveInHierarchy);
        Assert.Equal(ButtonChatMode.Active, Colour(chat.Host.Get(ChatModeButton)));
        Assert.Equal(ButtonChatMode.Inactive, Colour(chat.Host.Get(GardenModeButton)));
    }

    [Fact]
    public void SwitchingToTheGardenHidesTheLogAndTurnsTheButtonsAndSwitchingBackShowsIt()
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();
        var mode = Router(chat.Host.Engine).ChatMode!;

        mode.SetChatMode(EChatMode.Global);
        chat.Host.Step();
        Assert.IsType<GlobalState>(mode.CurrentState);
        Assert.False(chat.Host.Get(ChatView).ActiveSelf);
        Assert.Equal(ButtonChatMode.Inactive, Colour(chat.Host.Get(ChatModeButton)));
        Assert.Equal(ButtonChatMode.Active, Colour(chat.Host.Get(GardenModeButton)));

        mode.SetChatMode(EChatMode.AI);
        chat.Host.Step();
        Assert.IsType<AIState>(mode.CurrentState);
        Assert.True(chat.Host.Get(ChatView).ActiveInHierarchy);
        Assert.Equal(ButtonChatMode.Active, Colour(chat.Host.Get(ChatModeButton)));
    }

    [Fact]
    public void AModeWithNoEntryIsRefusedAndTheCurrentModeStays()
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();
        var mode = Router(chat.Host.Engine).ChatMode!;
        mode.listChatMode.RemoveAll(m => m.eChatMode == EChatMode.Global);

        mode.SetChatMode(EChatMode.Global);
        chat.Host.Step();

        Assert.IsType<AIState>(mode.CurrentState);
        Assert.True(chat.Host.Get(ChatView).ActiveInHierarchy);
        Assert.Equal(ButtonChatMode.Active, Colour(chat.Host.Get(ChatModeButton)));
        Assert.Contains(Log.Tail(), e => e.Message.Contains("no Global mode", StringComparison.Ordinal));
        Assert.Empty(chat.Host.Exceptions);
    }

    [Fact]
    public void AModeButtonThatStartsLateKeepsItsColourUntilTheNextSwitch()
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();
        var late = new SceneObject("LateButton", chat.Host.Get(Header));
        late.AddComponent<RectTransform>();
        var image = late.AddComponent<Image>();
        image.Color = Color.White;
        var button = late.AddComponent<Button>();
        button.TargetGraphic = image;
        late.AddComponent<ButtonChatMode>().chatMode = EChatMode.AI;
        chat.Host.RunFor(0.2);
        Assert.Equal(Color.White, image.Color);

        Router(chat.Host.Engine).ChatMode!.SetChatMode(EChatMode.Global);
        Assert.Equal(ButtonChatMode.Inactive, image.Color);
    }

    [Fact]
    public void ASecondRouterRemovesItselfAndTheFirstKeepsTheSlot()
    {
        using var chat = ChatScreenGame.Start();
        var first = Router(chat.Host.Engine);

        var second = new SceneObject("SecondRouter", chat.Host.Engine.Scenes.ActiveScene!);
        second.AddComponent<ChatMode>();
        var newcomer = second.AddComponent<ChatManager>();
        chat.Host.Step();

        Assert.True(newcomer.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Same(first, ChatManager.For(chat.Host.Engine));
        Assert.Same(chat.Host.Engine.Scenes.PersistentScene, first.SceneObject.Scene);
    }

    [Fact]
    public void InTheChatModeAMessageStreamsIntoTheChatLog()
    {
        using var chat = ChatScreenGame.Start();
        chat.OpenAndGreet();
        chat.Game.Proxy.Enqueue(ScriptedReply.EventStream(StreamBody.Of("Rainy days ", "are for naps.")));

        chat.Host.Type(ChatScreenGame.Field, "What do you do when it rains?");
        chat.Sender.SubmitChat();
        chat.Host.PaceRealTime = true;
        Assert.True(chat.Host.RunUntil(() => Router(chat.Host.Engine).ChatGPT!.ActiveCycles == 0 && chat.Bubbles().Contains("Rainy days are for naps."), 20));

        Assert.Equal(["What do you do when it rains?", "Rainy days are for naps."], chat.Bubbles().TakeLast(2));
        var request = chat.Game.Proxy.Requests[^1];
        Assert.EndsWith("/v1/chat/completions", request.Target, StringComparison.Ordinal);
        Assert.Contains("What do you do when it rains?", request.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGardenButtonTakesThePlayerToTheGardenWhereTheCompanionsListen()
    {
        using var chat = ChatScreenGame.Start();
        chat.Open();

        chat.Host.Click(GardenModeButton);
        chat.Host.RunFor(0.2);

        Assert.Equal(GardenScene.Name, chat.Host.Engine.Scenes.ActiveScene!.Name);
        var player = chat.Host.Get(GardenScene.PlayerName).GetComponent<AIChatPlayer>()!;
        Assert.IsType<GlobalState>(Router(chat.Host.Engine).ChatMode!.CurrentState);
        Assert.True(player.collider!.Enabled);
        Assert.Equal(GardenScene.Companions.Count, player.Listeners().Count);
    }

    internal static ChatManager Router(Engine engine) => ChatManager.For(engine) ?? throw new InvalidOperationException("No chat-mode router is running.");

    private static Color Colour(SceneObject button) => button.GetComponent<Button>()!.TargetGraphic!.Color;
}
