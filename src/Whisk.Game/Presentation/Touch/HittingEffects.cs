using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Sound;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Touch;

/// <summary>The laugh: she laughs out loud for a few seconds while the interface waits for her.</summary>
public sealed class HittingEffects : Component
{
    /// <summary>How long the laugh plays before the interface comes back.</summary>
    public const float LaughSeconds = 3.2f;

    /// <summary>True while the laugh plays.</summary>
    public bool flag;

    private ScheduledCall? _end;

    public void laugh()
    {
        flag = true;
        UIManager.instance?.AllButtonIntrectableFalse();
        var chat = chatManager.instance;
        chat?.screenAniamtions = true;
        SoundsManager.manager?.LaughingSound();
        chat?.SetLaughingAnimation(true);

        // A second laugh before the first has ended runs its full length from now.
        _end?.Cancel();
        _end = Invoke(EndLaugh, LaughSeconds);
    }

    private void EndLaugh()
    {
        _end = null;
        UIManager.instance?.AllButtonIntrectableTrue();
        flag = false;
        chatManager.instance?.screenAniamtions = false;
        chatManager.instance?.SetIdleAnimation(true);
    }
}
