using Whisk.Game.ChatModes;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>
/// The garden's input line: what the player writes goes to the chat-mode router, which says it out loud to
/// whoever stands near. Return sends, at most once a frame; the send button does the same.
/// </summary>
public sealed class ProximityChatInput : Component
{
    public InputField? field;
    public ShowHideUI? panel;

    private long _lastSendFrame = -1;

    protected override void OnEnable() => field?.OnSubmit.AddListener(OnFieldSubmit);

    protected override void OnDisable() => field?.OnSubmit.RemoveListener(OnFieldSubmit);

    protected override void Update()
    {
        var keys = Engine.Ui.Keyboard;
        if (!keys.GetKeyDown(Key.Return) && !keys.GetKeyDown(Key.KeypadEnter))
        {
            return;
        }

        // The press that has just opened the line only opens it; words left in the field wait for the next one.
        if (panel is not null && panel.OpenedFrame == Time.FrameCount)
        {
            return;
        }

        Send();
    }

    public void Send()
    {
        if (_lastSendFrame == Time.FrameCount || field is null || (panel?.uiContainer is { ActiveInHierarchy: false }))
        {
            return;
        }

        var text = field.Text.Trim();
        if (text.Length == 0)
        {
            return;
        }

        if (ChatManager.For(Engine) is not { } router)
        {
            Log.Warning("ProximityChatInput: no chat-mode router to hand the words to");
            return;
        }

        _lastSendFrame = Time.FrameCount;
        router.SubmitChat(text);
        field.SetTextWithoutNotify(string.Empty);
    }

    private void OnFieldSubmit(string text) => Send();
}
