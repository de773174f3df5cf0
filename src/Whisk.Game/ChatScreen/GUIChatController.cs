using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;
using Whisk.Platform.Storage;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// The chat screen's side of the conversation: puts the player's messages and Mira's replies into the column,
/// decides when a message starts to cost energy, and keeps the view on the newest bubble.
/// </summary>
public sealed class GUIChatController : AIChatController
{
    public const string HomeButtonKey = "EnableHomeButtonOnChat";

    /// <summary>Replies on the chat screen that come free on a new installation.</summary>
    public const int FreeReplies = 6;

    public const float LayoutOffSeconds = 0.01f;
    public const float ScrollAfterSeconds = 0.25f;

    /// <summary>How long the column glides down to the newest bubble.</summary>
    public const float ScrollGlideSeconds = 0.2f;

    /// <summary>How long a message waits for its reply before the screen gives up on it and says so.</summary>
    public const float ReplyWaitSeconds = 20f;

    public ScrollRect? scrollRect;
    public Frame? frameChat;
    public SceneObject? verticalLayout;
    public SceneObject? homeButton;
    public SceneObject? intrestHomeButton;
    public ChatHandling? chatHandler;
    public Message? chunkMessage;
    public int count;
    public int newcount;

    private chatManager? _subscribed;
    private int _sent;
    private int _answered;

    // The glide to the newest bubble: where it started, how far along it is (negative when not gliding), and
    // the position it last set, so a player who takes the wheel or drags meanwhile is left in charge.
    private float _glideFrom;
    private float _glideTime = -1f;
    private float _glideLast;

    protected override void OnEnable()
    {
        _subscribed = chatManager.instance;
        if (_subscribed is not null)
        {
            _subscribed.callback += OnChatResponseWrapper;
        }

        if (PlayerPrefs.HasKey(HomeButtonKey))
        {
            newcount = PlayerPrefs.GetInt(HomeButtonKey);
        }

        EnableHomeButton();
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.callback -= OnChatResponseWrapper;
            _subscribed = null;
        }
    }

    public void OnSubmitChatWrapper(string content, Action? callback)
    {
        chatHandler?.DisableGlowImage();
        if (newcount > FreeReplies - 1)
        {
            if (EnergyManager.instance is not { } energy)
            {
                Log.Warning("GUIChatController: no energy keeper to charge the message to");
                return;
            }

            energy.AnswerQuestion(ok =>
            {
                if (!ok)
                {
                    UIManager.instance?.OutOfEnergyScreenEnable();
                    return;
                }

                ShowUserMessage(content);
                Send(content);
                callback?.Invoke();
            });
            return;
        }

        ShowUserMessage(content);
        callback?.Invoke();
        Send(content);
    }

    public void OnChatResponseWrapper()
    {
        count++;
        newcount++;
        _answered = Math.Min(_answered + 1, _sent);
        EnableHomeButton();
        Haptics.For(Engine).Vibrate();
        PlayerPrefs.SetInt(HomeButtonKey, newcount);
        frameChat?.AddChatMessage(Constant.responseText ?? string.Empty, "assistant");
        ResetVerticalLayout();
        chatHandler?.EnableGlowImage();
    }

    public void OnStartConverstion(string content, bool isInterest)
    {
        if (isInterest)
        {
            Log.Info("Interest conversation start");
        }

        frameChat?.AddChatMessage(content, "assistant");
        ResetVerticalLayout();
    }

    public void SendUserMessage(string content)
    {
        intrestHomeButton?.SetActive(false);
        ShowUserMessage(content);
        Send(content);
    }

    public void EnableHomeButton()
    {
        var shown = count > 0;
        homeButton?.SetActive(shown);
        intrestHomeButton?.SetActive(shown);
    }

    /// <summary>Lets the player leave although no reply has come in this run (offline, a request that failed).</summary>
    public void ShowHomeButtons()
    {
        homeButton?.SetActive(true);
        intrestHomeButton?.SetActive(true);
    }

    public void ResetVerticalLayout()
    {
        Log.Info("<Color=green> this is callingg </color>");
        var group = verticalLayout?.GetComponent<VerticalLayoutGroup>();
        if (group is null)
        {
            return;
        }

        group.Enabled = false;
        Invoke(() =>
        {
            group.Enabled = true;
            Engine.Ui.MarkLayoutDirty();
            Invoke(ScrollToNewest, ScrollAfterSeconds);
        }, LayoutOffSeconds);
    }

    public override void OnSubmitChat(string content)
    {
        AddMessage(Role.user, content);
        frameChat?.AddChatMessage(content, "user");
        chunkMessage = frameChat?.AddChatMessage(string.Empty, "assistant");
        ResetVerticalLayout();
    }

    public override void OnReceiveChunkResponse(string content)
    {
        chunkMessage?.SetContent(content);
        ScrollToNewest();
    }

    public override void OnReceiveFailure(string text) => chunkMessage?.SetContent(text);

    private void ShowUserMessage(string content)
    {
        AddMessage(Role.user, content);
        frameChat?.AddChatMessage(content, "user");
        ResetVerticalLayout();
    }

    private void Send(string content)
    {
        if (chatManager.instance is not { } pipeline)
        {
            Log.Error("GUIChatController: no conversation to send the message through");
            return;
        }

        ExpectReply();
        pipeline.SendRequestToChatGptWrapper(content);
    }

    /// <summary>Starts the wait for the reply to a request that has just been handed to the pipeline.</summary>
    public void ExpectReply()
    {
        var number = ++_sent;
        Invoke(() => GiveUpWaiting(number), ReplyWaitSeconds);
    }

    /// <summary>
    /// A reply that has not come in time ends as the failure text, so the indicator does not spin for ever and
    /// the player can send again or leave. Should it come after all, it gets its own bubble.
    /// </summary>
    private void GiveUpWaiting(int number)
    {
        if (_answered >= number)
        {
            return;
        }

        Log.Warning("GUIChatController: no reply in time; showing the failure text");
        _answered = number;
        frameChat?.AddChatMessage(chatManager.BusyText, "assistant");
        ResetVerticalLayout();
        ShowHomeButtons();
        chatHandler?.chatSender?.EnabeleSendButton();
    }

    /// <summary>Glides the column down to its end with a short eased scroll, rather than jumping there.</summary>
    private void ScrollToNewest()
    {
        if (scrollRect is null)
        {
            return;
        }

        Engine.Ui.ForceLayout();
        _glideFrom = scrollRect.VerticalNormalizedPosition;
        _glideLast = _glideFrom;
        _glideTime = 0f;
        if (_glideFrom <= 0f)
        {
            scrollRect.VerticalNormalizedPosition = 0f;
            _glideTime = -1f;
        }
    }

    protected override void Update()
    {
        if (_glideTime < 0f || scrollRect is null)
        {
            return;
        }

        if (scrollRect.IsDragging || MathF.Abs(scrollRect.VerticalNormalizedPosition - _glideLast) > 0.001f)
        {
            _glideTime = -1f;
            return;
        }

        _glideTime += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_glideTime / ScrollGlideSeconds, 0f, 1f);
        var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        scrollRect.VerticalNormalizedPosition = _glideFrom * (1f - eased);
        _glideLast = scrollRect.VerticalNormalizedPosition;
        if (t >= 1f)
        {
            _glideTime = -1f;
        }
    }
}
