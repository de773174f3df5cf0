namespace Whisk.Platform.Animation;

public enum AnimatorParameterType
{
    Bool,

    /// <summary>Set by game code and cleared by the transition that uses it.</summary>
    Trigger,
}
