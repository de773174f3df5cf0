using System.Numerics;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// Hosts the chat screen: Mira greets the player by name and asks about their interests before they have typed
/// anything, the phone frame grows in each time the screen opens, and the home button leads back to the room.
/// </summary>
public sealed class ChatHandling : Component
{
    public const float GreetDelaySeconds = 0.75f;
    public const float SecondLineSeconds = 1f;
    public const float GrowSeconds = 1f;
    public const float InterestTypingSeconds = 1f;

    public const string SecondLine = "My name is Whisk and i am your AI friend";
    public const string OpeningRequest = "tell me my intrest and ask me only one question on any of this";
    public const string HomeClickedEvent = "ChatScreen:HomeBtnClicked";

    public GUIChatController? controller;
    public ChatSender? chatSender;
    public Image? glowImage;
    public SceneObject? internetPopup;
    public SceneObject? mobileScreen;
    public SceneObject? intrestPanel;
    public bool firsttime;

    private bool _greeted;

    public static string Greeting(string? name) => "Hi " + name + ", its really nice to finally meet you!";

    // The host wakes with the screen's first showing; the greeting is timed from then.
    protected override void Awake() => Invoke(WaitToGreet, GreetDelaySeconds);

    protected override void OnEnable()
    {
        if (firsttime)
        {
            chatSender?.EnabeleSendButton();
        }
        else if (_greeted)
        {
            // Left while offline before the opening went out: it goes out now, or the popup says why not.
            OpenWhenOnline();
        }

        if (mobileScreen?.Parent is { } phone)
        {
            phone.TweenScale(Vector3.One, GrowSeconds).SetEase(Ease.Linear);
        }
    }

    protected override void OnDisable()
    {
        if (mobileScreen?.Parent is { } phone)
        {
            Engine.Tweens.Kill(phone);
            phone.LocalScale = Vector3.Zero;
        }
    }

    public void WaitToGreet()
    {
        controller?.OnStartConverstion(Greeting(Constant.name), false);
        Invoke(() =>
        {
            controller?.OnStartConverstion(SecondLine, false);
            _greeted = true;
            OpenWhenOnline();
        }, SecondLineSeconds);
    }

    public void SendRequest()
    {
        controller?.ResetVerticalLayout();
        controller?.frameChat?.AddTypingAnimationMessage();
        firsttime = true;
        controller?.ExpectReply();
        chatManager.instance?.SendRequestToChatGptWrapper(OpeningRequest);
    }

    public void HomeButtonListner()
    {
        Analytics.instance?.LogDesignEvent(HomeClickedEvent);
        BackendInit.BackendEvent(HomeClickedEvent);
        var ui = UIManager.instance;
        ui?.MainScreenEnable();
        DisableGlowImage();
        controller?.frameChat?.DeleteAnimationMessage();
        chatSender?.EnabeleSendButton();
        controller?.frameChat?.DeleteNewAnimationMessage();
        ui?.responseScreenDisable();
        ui?.DisableChatScreen();
    }

    public void NewInternetButtonHandling()
    {
        if (!CheckEnternet())
        {
            return;
        }

        internetPopup?.SetActive(false);

        // A popup raised by a message sent offline must not send the opening a second time.
        if (!firsttime)
        {
            SendRequest();
        }
    }

    public void AddMessagesForIntrest(string message)
    {
        controller?.ResetVerticalLayout();
        controller?.frameChat?.AddNewTypingAnimationMessage();
        Invoke(() =>
        {
            controller?.frameChat?.DeleteNewAnimationMessage();
            Haptics.For(Engine).Vibrate();
            controller?.OnStartConverstion(message, true);
            intrestPanel?.SetActive(true);
        }, InterestTypingSeconds);
    }

    public void EnableGlowImage()
    {
        if (glowImage is not null)
        {
            glowImage.Enabled = true;
        }
    }

    public void DisableGlowImage()
    {
        if (glowImage is not null)
        {
            glowImage.Enabled = false;
        }
    }

    public bool CheckEnternet() => Platform.Net.Reachability.IsReachable(Engine);

    private void OpenWhenOnline()
    {
        if (CheckEnternet())
        {
            SendRequest();
            return;
        }

        internetPopup?.SetActive(true);

        // Without the opening reply the home buttons would never come; the player must be able to leave.
        controller?.ShowHomeButtons();
    }
}
