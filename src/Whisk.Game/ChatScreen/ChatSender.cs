using Whisk.Game.Presentation.Sound;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>
/// The chat screen's input line. Return, keypad Enter, the submit key and the send button all end in one send,
/// at most one per frame, so a single press never sends twice. The typed text leaves the field only once the
/// message has been handed over: offline or refused for energy, it is still there to send again.
/// </summary>
public sealed class ChatSender : Component
{
    public static ChatSender? instance;

    public InputField? chatContent;
    public Key submitKey = Key.Return;
    public Button? sendButton;
    public GUIChatController? controller;
    public ChatHandling? chatHandling;
    public SceneObject? internetPopup;
    public SceneObject? interestContent;

    /// <summary>Where the streaming route hands a message; set by whoever chooses the chat mode.</summary>
    public Action<string>? router;

    private long _lastSubmitFrame = -1;
    private InputField? _subscribedField;
    private Conversation.chatManager? _subscribedPipeline;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnEnable()
    {
        _subscribedPipeline = Conversation.chatManager.instance;
        if (_subscribedPipeline is not null)
        {
            _subscribedPipeline.callback += EnabeleSendButton;
        }

        _subscribedField = chatContent;
        if (_subscribedField is not null)
        {
            _subscribedField.OnEndEdit.AddListener(OnEndEdit);
            _subscribedField.OnSubmit.AddListener(OnFieldSubmit);
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedPipeline is not null)
        {
            _subscribedPipeline.callback -= EnabeleSendButton;
            _subscribedPipeline = null;
        }

        if (_subscribedField is not null)
        {
            _subscribedField.OnEndEdit.RemoveListener(OnEndEdit);
            _subscribedField.OnSubmit.RemoveListener(OnFieldSubmit);
            _subscribedField = null;
        }
    }

    protected override void Update()
    {
        var keys = Engine.Ui.Keyboard;
        if (keys.GetKeyDown(Key.Return) || keys.GetKeyDown(Key.KeypadEnter))
        {
            SubmitChatWrapper();
        }

        if (keys.GetKeyDown(submitKey))
        {
            SubmitChatWrapper();
        }
    }

    public void SubmitChatWrapper()
    {
        // Return ends the edit, submits the field and is a key down of the frame: it is still one press.
        if (_lastSubmitFrame == Time.FrameCount)
        {
            return;
        }

        var text = chatContent?.Text.Trim() ?? string.Empty;
        if (text.Length == 0 || controller is null)
        {
            return;
        }

        _lastSubmitFrame = Time.FrameCount;
        if (chatHandling is not null && !chatHandling.CheckEnternet())
        {
            internetPopup?.SetActive(true);
            return;
        }

        SoundsManager.manager?.ChatSendSound();
        controller.OnSubmitChatWrapper(text, () =>
        {
            DisbaleSendButton();
            chatContent?.SetTextWithoutNotify(string.Empty);
        });
    }

    /// <summary>Editing ended. Only Return sends (through the field's submit); Escape or a click elsewhere keeps the text.</summary>
    public void LockInput(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        Log.Info(string.IsNullOrEmpty(field.Text) ? "Main Input Empty" : "Text has been entered");
    }

    public void SubmitChat()
    {
        var text = chatContent?.Text.Trim() ?? string.Empty;
        if (text.Length == 0)
        {
            return;
        }

        if (router is null)
        {
            Log.Warning("ChatSender: no chat mode to hand the message to");
            return;
        }

        router(text);
    }

    public void DisbaleSendButton()
    {
        if (sendButton is not null)
        {
            sendButton.Interactable = false;
        }
    }

    public void EnabeleSendButton()
    {
        if (sendButton is not null)
        {
            sendButton.Interactable = true;
        }
    }

    public void NewInternetButtonHandling()
    {
        if (CheckEnternet())
        {
            internetPopup?.SetActive(false);
        }
    }

    public bool CheckEnternet() => Platform.Net.Reachability.IsReachable(Engine);

    public void DisableContentPanel() => interestContent?.SetActive(false);

    private void OnEndEdit(string text)
    {
        if (chatContent is not null)
        {
            LockInput(chatContent);
        }
    }

    private void OnFieldSubmit(string text) => SubmitChatWrapper();
}
