using Whisk.Platform.Engine;

namespace Whisk.Game.Presentation.Companion;

/// <summary>Copies of effect templates: the engine has no instantiate, so a copy is a new object with the template's settings.</summary>
public static class CompanionEffects
{
    /// <summary>A copy of <paramref name="template"/> as a new child of <paramref name="parent"/>, playing from now.</summary>
    public static CompanionEffect Spawn(CompanionEffect template, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        var copy = new SceneObject(template.Name, parent).AddComponent<CompanionEffect>();
        copy.Kind = template.Kind;
        copy.Duration = template.Duration;
        copy.RemoveWhenDone = template.RemoveWhenDone;
        copy.PlayOnEnable = template.PlayOnEnable;

        // Started now rather than whenever the new object's enable comes round; under a hidden parent it waits to be shown.
        if (copy.SceneObject.ActiveInHierarchy && !copy.IsPlaying)
        {
            copy.Play();
        }

        return copy;
    }
}
