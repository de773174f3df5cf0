namespace Whisk.Platform.Animation;

/// <summary>A named parameter of an <see cref="AnimatorController"/>.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue);
