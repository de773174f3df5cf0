using Whisk.Platform.Engine;

namespace Whisk.Game.Screens;

/// <summary>
/// Shows and hides elements by their own switch, doing nothing when it is already in that state, so repeating a
/// show or a hide never re-runs an element's OnEnable or OnDisable. (The screen manager's panels test visibility
/// in the hierarchy instead, as its table says.)
/// </summary>
internal static class Visibility
{
    public static void Show(SceneObject? element) => SetShown(element, true);

    public static void Hide(SceneObject? element) => SetShown(element, false);

    public static void SetShown(SceneObject? element, bool shown)
    {
        if (element is not null && element.ActiveSelf != shown)
        {
            element.SetActive(shown);
        }
    }
}
