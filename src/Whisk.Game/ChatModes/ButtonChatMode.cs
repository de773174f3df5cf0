using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatModes;

/// <summary>A button that chooses a chat mode and shows, by its colour, whether that mode is the one in use.</summary>
public sealed class ButtonChatMode : Component
{
    public static readonly Color Active = new(0f, 1f, 0f, 1f);
    public static readonly Color Inactive = new(0.5f, 0.5f, 0.5f, 1f);

    public EChatMode chatMode;
    public Button? button;

    private ChatMode? _listening;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnButtonClick);
        _listening = ChatManager.For(Engine)?.ChatMode;
        if (_listening is not null)
        {
            _listening.OnSetChatMode += HandleChangeChatMode;
        }
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(OnButtonClick);
        if (_listening is not null)
        {
            _listening.OnSetChatMode -= HandleChangeChatMode;
            _listening = null;
        }
    }

    public void OnButtonClick() => ChatManager.For(Engine)?.ChatMode?.SetChatMode(chatMode);

    public void HandleChangeChatMode(SChatMode mode)
    {
        if (button?.TargetGraphic is { } graphic)
        {
            graphic.Color = mode.eChatMode == chatMode ? Active : Inactive;
        }
    }
}
