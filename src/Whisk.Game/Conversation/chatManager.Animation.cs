using Whisk.Game.Presentation.Companion;

namespace Whisk.Game.Conversation;

public sealed partial class chatManager
{
    /// <summary>True while a screen-wide show (the laugh) has the companion.</summary>
    public bool screenAniamtions;

    public void SetIdleAnimation(bool value) => EnterState(value, AnimationType.Idle);

    public void SetTalkingAnimation(bool value) => EnterState(value, AnimationType.Talking);

    public void SetThinkingAnimation(bool value) => EnterState(value, AnimationType.Thinking);

    public void SetListeningAnimation(bool value) => EnterState(value, AnimationType.Listening);

    public void SetDancingAnimation(bool value) => EnterState(value, AnimationType.Dancing);

    public void SetJugglingAnimation(bool value) => EnterState(value, AnimationType.Juggling);

    public void SetLaughingAnimation(bool value) => EnterState(value, AnimationType.Laughing);

    public void SetSelfieAnimation(bool value) => EnterState(value, AnimationType.Selfie);

    public void SetSKitingAnimation(bool value) => EnterState(value, AnimationType.Skiting);

    public void SetLowEnergyAnimation(bool value) => EnterState(value, AnimationType.lowEnergy);

    /// <summary>Writes all ten state parameters every frame, so exactly the current state's one is true.</summary>
    protected override void Update()
    {
        var state = (int)currentAnimation;
        if (animator is null || (uint)state >= (uint)CompanionAnimatorController.Parameters.Count)
        {
            return;
        }

        for (var k = 0; k < CompanionAnimatorController.Parameters.Count; k++)
        {
            animator.SetBool(CompanionAnimatorController.Parameters[k], k == state);
        }
    }

    // There is no way out of a state except into another one.
    private void EnterState(bool value, AnimationType state)
    {
        if (value)
        {
            currentAnimation = state;
        }
    }
}
