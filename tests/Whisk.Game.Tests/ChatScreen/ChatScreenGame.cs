using System.Net;
using Whisk.Game.ChatScreen;
using Whisk.Game.Conversation;
using Whisk.Game.Tests.Conversation;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.ChatScreen;

/// <summary>The real main scene with the chat screen open, talking to the stand-in proxy, and the paths a player reaches on it.</summary>
internal sealed class ChatScreenGame : IDisposable
{
    public const string Screen = "Canvas/ChatScreen";
    public const string Mobile = Screen + "/Phone/MobileScreen";
    public const string Field = Mobile + "/InputBar/ChatField";
    public const string Send = Mobile + "/InputBar/SendButton";
    public const string Home = Mobile + "/Header/HomeButton";
    public const string Column = Mobile + "/ChatView/Column";
    public const string Popup = Screen + "/ChatInternetPopup";
    public const string Retry = Popup + "/Card/Button";

    /// <summary>Time after a reply lands for the column to lay it out and glide down to it.</summary>
    public const double SettleSeconds = 0.6;

    private ChatScreenGame(ConversationGame game) => Game = game;

    public ConversationGame Game { get; }

    public Whisk.Platform.Hosting.HeadlessHost Host => Game.Host;

    public SceneObject ChatScreenObject => Host.Get(Screen);

    public GUIChatController Controller => ChatScreenObject.GetComponent<GUIChatController>()!;

    public ChatHandling Handling => ChatScreenObject.GetComponent<ChatHandling>()!;

    public ChatSender Sender => ChatScreenObject.GetComponent<ChatSender>()!;

    public InputField FieldInput => Host.Get(Field).GetComponent<InputField>()!;

    public static ChatScreenGame Start(string name = "Sam", bool online = true, PreferenceStore? prefs = null)
    {
        var game = ConversationGame.Start(prefs);
        Constant.name = name;
        game.Network.IsReachable = online;
        return new ChatScreenGame(game);
    }

    public void Open()
    {
        Game.Ui.EnableChatScreen();
        Host.Step();
    }

    /// <summary>Opens the screen and lets the greeting and its opening reply land.</summary>
    public void OpenAndGreet()
    {
        Open();
        Host.RunFor(1.8);
        Game.Settle();
        Host.RunFor(0.3);
    }

    /// <summary>The texts of the column's bubbles, oldest first (typing indicators left out).</summary>
    public IReadOnlyList<string> Bubbles() =>
        Host.Get(Column).Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Message>()).OfType<Message>()
            .Select(m => m.content!.text).ToArray();

    public IReadOnlyList<SceneObject> Indicators() =>
        Host.Get(Column).Children.Where(c => c.ActiveSelf && c.Name == "Typing").ToArray();

    public IReadOnlyList<string> SentTexts() =>
        Game.Proxy.Requests.Select(r => WebUtility.UrlDecode(r.BodyText)).ToArray();

    public void Say(string text)
    {
        Host.Type(Field, text);
        Host.PressKey(Key.Return);
        Game.Settle();
        Host.RunFor(SettleSeconds);
    }

    public static bool Visible(SceneObject? o) => ConversationGame.Visible(o);

    public bool Visible(string path) => Host.Find(path) is { ActiveInHierarchy: true };

    public void Dispose() => Game.Dispose();
}
