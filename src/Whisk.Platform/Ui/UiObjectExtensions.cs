using Whisk.Platform.Engine;

namespace Whisk.Platform.Ui;

/// <summary>Shortcuts for building interface objects in code.</summary>
public static class UiObjectExtensions
{
    /// <summary>The object's rect transform, added when it has none.</summary>
    public static RectTransform GetRectTransform(this SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject o)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }
}
