using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>
/// The layer the name tags and speech bubbles float in. Every frame it puts each over its figure, keeps it on
/// the screen, and lifts a bubble that would cover a nearer figure's bubble above it, so answers given at once
/// can all be read.
/// </summary>
public sealed class BubbleLayer : Component
{
    /// <summary>The child of a bubble that points at its speaker.</summary>
    public const string TailName = "Tail";

    public float margin = 24f;
    public float gap = 14f;

    /// <summary>Bubbles stop rising here, under the garden's title while it is shown.</summary>
    public float ceiling = 1920f - 236f;

    /// <summary>The title they keep under while there is room; once it has gone they may rise to the top margin.</summary>
    public SceneObject? title;

    private readonly List<WorldAnchor> _anchors = [];
    private readonly List<(WorldAnchor Anchor, RectTransform Rect)> _bubbles = [];
    private readonly List<Rect> _placed = [];

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        _anchors.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (child.ActiveSelf && child.GetComponent<WorldAnchor>() is { } anchor)
            {
                _anchors.Add(anchor);
            }
        }

        _bubbles.Clear();
        _placed.Clear();
        foreach (var anchor in _anchors)
        {
            anchor.Follow();
            if (anchor.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            KeepOnScreen(rect);
            if (anchor.makesRoom)
            {
                _bubbles.Add((anchor, rect));
            }
            else
            {
                // Name tags stay over their heads; bubbles keep clear of them so every name can be read.
                _placed.Add(Box(rect.SizeDelta, rect.AnchoredPosition));
            }
        }

        // Nearest figures stand lowest on the screen; their bubbles keep their places and farther ones give way:
        // upwards where there is room under the title, else over to the other side of the screen.
        _bubbles.Sort((a, b) => a.Rect.AnchoredPosition.Y.CompareTo(b.Rect.AnchoredPosition.Y));
        foreach (var (_, rect) in _bubbles)
        {
            var wanted = rect.AnchoredPosition;
            var half = rect.SizeDelta.X * 0.5f;
            var best = Lifted(rect, wanted);
            foreach (var x in new[] { margin + half, UiSystem.ReferenceWidth - margin - half })
            {
                var candidate = Lifted(rect, new Vector2(x, wanted.Y));
                if (Fits(best, rect) ? Fits(candidate, rect) && Vector2.Distance(candidate, wanted) < Vector2.Distance(best, wanted) : Fits(candidate, rect))
                {
                    best = candidate;
                }
            }

            // No room under the title: the garden's name gives way to what is being said.
            if (!Fits(best, rect) && title is { ActiveSelf: true })
            {
                title.SetActive(false);
            }

            rect.AnchoredPosition = best;
            _placed.Add(Box(rect.SizeDelta, best));

            // A bubble moved aside still points at its speaker, as far as its own width allows.
            if (rect.SceneObject.Find(TailName)?.GetComponent<RectTransform>() is { } tail)
            {
                var reach = MathF.Max(0f, half - 40f);
                tail.AnchoredPosition = new Vector2(Math.Clamp(wanted.X - best.X, -reach, reach), tail.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>The lowest place at or above <paramref name="at"/> where the bubble covers none placed before it.</summary>
    private Vector2 Lifted(RectTransform rect, Vector2 at)
    {
        for (var moved = true; moved;)
        {
            moved = false;
            var box = Box(rect.SizeDelta, at);
            foreach (var other in _placed)
            {
                if (box.Overlaps(other))
                {
                    at.Y = other.YMax + gap;
                    moved = true;
                    break;
                }
            }
        }

        return at;
    }

    private bool Fits(Vector2 at, RectTransform rect) =>
        at.Y + rect.SizeDelta.Y <= (title is { ActiveInHierarchy: true } ? ceiling : UiSystem.ReferenceHeight - margin);

    private void KeepOnScreen(RectTransform rect)
    {
        var half = rect.SizeDelta.X * 0.5f;
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(Math.Clamp(p.X, margin + half, UiSystem.ReferenceWidth - margin - half), p.Y);
    }

    // Pivot at the bottom centre: the box rises from the anchored point; the gap keeps neighbours apart sideways too.
    private Rect Box(Vector2 size, Vector2 at) => new(at.X - (size.X * 0.5f) - (gap * 0.5f), at.Y, size.X + gap, size.Y);
}
