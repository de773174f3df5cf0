using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>
/// A figure's speech bubble. It shows whatever was said last and goes away a while after the last word came in,
/// so a reply still being written keeps its bubble up.
/// </summary>
public sealed class BarkController : Component
{
    public SceneObject? barkBox;
    public Text? barkContent;
    public float hideAfterSeconds = 5f;

    /// <summary>Widest the words run before they wrap, in canvas pixels.</summary>
    public float maxTextWidth = 420f;

    public Vector2 padding = new(30f, 20f);

    protected override void Awake() => HideBark();

    public void SetBark(string content)
    {
        if (barkBox is null || barkContent is null)
        {
            return;
        }

        if (!barkBox.ActiveSelf)
        {
            barkBox.SetActive(true);
        }

        barkContent.Content = content ?? string.Empty;
        Fit();
        CancelInvoke(HideBark);
        Invoke(HideBark, hideAfterSeconds);
    }

    public void HideBark()
    {
        CancelInvoke(HideBark);
        barkBox?.SetActive(false);
    }

    private void Fit()
    {
        if (barkContent is null || barkBox?.GetComponent<RectTransform>() is not { } box)
        {
            return;
        }

        var width = Math.Clamp(barkContent.PreferredWidth, barkContent.FontSize, maxTextWidth);
        var height = MathF.Max(barkContent.PreferredSize(width).Y, barkContent.LineHeight);
        box.SetSize(new Vector2(width + (2f * padding.X), height + (2f * padding.Y)));
        Engine.Ui.MarkLayoutDirty();
    }
}
