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
    public float maxTextWidth = 400f;

    public Vector2 padding = new(30f, 20f);

    /// <summary>
    /// Most lines a bubble grows to. A longer reply shows its latest lines, the way subtitles run on, so a
    /// talkative companion does not cover the garden; her whole reply is still in her conversation.
    /// </summary>
    public int maxLines = 5;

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

        Fit(content ?? string.Empty);
        CancelInvoke(HideBark);
        Invoke(HideBark, hideAfterSeconds);
    }

    public void HideBark()
    {
        CancelInvoke(HideBark);
        barkBox?.SetActive(false);
    }

    private void Fit(string content)
    {
        if (barkContent is null || barkBox?.GetComponent<RectTransform>() is not { } box)
        {
            return;
        }

        barkContent.Content = content;
        var width = Math.Clamp(barkContent.PreferredWidth, barkContent.FontSize, maxTextWidth);
        if (maxLines > 0)
        {
            var start = 0;
            while (barkContent.PreferredSize(width).Y > (maxLines + 0.5f) * barkContent.LineHeight
                && content.IndexOf(' ', start + 1) is var next and > 0)
            {
                start = next;
                barkContent.Content = "…" + content[start..];
            }
        }

        width = Math.Clamp(barkContent.PreferredWidth, barkContent.FontSize, maxTextWidth);
        var height = MathF.Max(barkContent.PreferredSize(width).Y, barkContent.LineHeight);
        box.SetSize(new Vector2(width + (2f * padding.X), height + (2f * padding.Y)));
        Engine.Ui.MarkLayoutDirty();
    }
}
