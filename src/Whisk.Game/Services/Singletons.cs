using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services;

/// <summary>The claim rule of the service singletons.</summary>
internal static class Singletons
{
    /// <summary>
    /// Whether a first-wins slot may be claimed by a component of <paramref name="engine"/>: it is empty, its holder
    /// has been destroyed, or the holder belongs to an earlier game of this process (tests start many).
    /// </summary>
    public static bool IsVacant(Component? holder, Engine engine) =>
        holder is null || holder.IsDestroyed || !ReferenceEquals(holder.Engine, engine);

    /// <summary>Moves the component's object to the persistent scene; only whole root objects can go.</summary>
    public static void SurviveSceneChanges(Component component)
    {
        var root = component.SceneObject;
        if (root.Parent is not null)
        {
            Log.Warning($"GT >> {component.GetType().Name} is not on a root object ('{root.Path}'); it will not survive scene changes");
            return;
        }

        component.Engine.Scenes.DontDestroyOnLoad(root);
    }
}
