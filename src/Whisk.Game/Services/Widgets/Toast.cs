using System.Collections;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Widgets;

/// <summary>
/// A short message that shows at full opacity, waits, then fades out and hides its panel. One toast serves the
/// whole game: the first claims <see cref="_instance"/>, later copies remove their own object, and once it has
/// started its object is kept across scene changes.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>What callers pass to let the toast's own <see cref="durationToShowText"/> apply.</summary>
    public const float OwnDuration = -100f;

    public const string ExampleText = "Ad Not Available, Please <color=yellow>Try Again</color>";

    private Coroutine? _showing;

    public static Toast? _instance { get; private set; }

    public Text? toastText { get; set; }

    /// <summary>The toast panel; its alpha is the fade.</summary>
    public CanvasGroup? toastCanvasGroup { get; set; }

    /// <summary>Seconds the message stays fully visible when the caller gives no duration of its own.</summary>
    public float durationToShowText { get; set; } = 2f;

    /// <summary>Seconds of the fade from alpha 1 to 0.</summary>
    public float fadingDuration { get; set; } = 2f;

    /// <summary>
    /// Shows <paramref name="text"/> at full opacity for <paramref name="duration"/> seconds (0 or less:
    /// <see cref="durationToShowText"/>), then fades it out. A message that is still up is replaced, and the new
    /// one gets its full wait and fade.
    /// </summary>
    public void ShowText(string text, float duration)
    {
        if (_showing is not null)
        {
            StopCoroutine(_showing);
            _showing = null;
        }

        if (toastCanvasGroup is null)
        {
            Log.Warning($"Toast on '{SceneObject.Path}' has no panel to show \"{text}\" on");
            return;
        }

        _showing = StartCoroutine(Show(toastCanvasGroup, text ?? string.Empty, duration > 0f ? duration : durationToShowText));
    }

    public void ShowTextExample() => ShowText(ExampleText, OwnDuration);

    protected override void Awake()
    {
        if (_instance is { } claimed && !ReferenceEquals(claimed, this) && IsLive(claimed))
        {
            SceneObject.Destroy();
            return;
        }

        _instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        var root = SceneObject;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        Engine.Scenes.DontDestroyOnLoad(root);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    // A claim left by a game that is no longer running (an earlier engine in the same process) does not count.
    private bool IsLive(Toast other) =>
        !other.IsDestroyed && !other.SceneObject.IsDestroyed && ReferenceEquals(other.Engine, Engine);

    private IEnumerator Show(CanvasGroup panel, string text, float wait)
    {
        panel.SceneObject.SetActive(true);
        panel.Alpha = 1f;
        if (toastText is not null)
        {
            toastText.Content = text;
        }

        yield return new WaitForSeconds(wait);

        while (panel.Alpha > 0f)
        {
            yield return WaitForEndOfFrame.Instance;

            // A zero fade would divide by zero; it means "gone at once".
            panel.Alpha = fadingDuration > 0f ? panel.Alpha - (Time.DeltaTime / fadingDuration) : 0f;
        }

        panel.SceneObject.SetActive(false);
        _showing = null;
    }
}
