using System.Numerics;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Tutorial;

/// <summary>
/// The tour's overlay over the main screen: the room dimmed, a ring around what the step is about, and a card
/// above the bottom bar with the step's words and its two ways on, Skip for now and Next. The dim lets taps
/// through, so what a step points at can be tried at once (holding the mic or opening the chat puts the tour
/// away); only the card and its buttons take taps. The card stays in one place, clear of both button columns
/// and of Mira's face.
/// </summary>
public static class TutorialLayout
{
    public const string RootName = "Tutorial";
    public const string OverlayName = "Overlay";
    public const string CardName = "Card";
    public const string ControlsName = "Controls";
    public const string NextButtonName = "NextButton";
    public const string SkipButtonName = "SkipButton";
    public const string AskButtonName = "AskButton";
    public const string TypeButtonName = "TypeButton";
    public const string CarouselName = "Carousel";
    public const string WaitingName = "Waiting";

    public static readonly Color Background = Color.FromHex("#3B2F2F").WithAlpha(0.45f);
    public static readonly Color Ring = Color.FromHex("#FFD23F");

    private const float CardWidth = 760f;
    private const float CardBottom = 352f;
    private const float CardHeight = 400f;
    private const float TallCardHeight = 520f;
    private const float CarouselCardHeight = 600f;
    private const float RowHeight = 100f;
    private const float RowBottom = CardBottom + 32f;
    private const float Inset = 44f;

    /// <summary>The words of each step: what its ring points at and what to do with it.</summary>
    public static readonly IReadOnlyList<(string Title, string Body)> Texts =
    [
        ("Meet Mira!", "This is Mira's cosy room. She loves to chat and play. Let's look around together."),
        ("Her energy", "Every question uses a little of Mira's energy. The bar fills up again every day."),
        ("Coins every day", "Open the gift box each day to collect coins. Your coins show up here."),
        ("Look after her", "Feed Mira and bring her gifts with your coins. Switch the light off for a nap, or make her laugh."),
        ("Fun and games", "Ask her for a dance, a wave, a selfie or a story. Tap the arrows to see them all."),
        ("Ask anything", "Type a question here and tap send. Stuck for ideas? The ? button below has some."),
        ("Talk to her", "Hold the mic and speak, or tap Chat to write to her. Want Mira to start? Let her ask you something."),
        ("Your turn!", "Mira asked you a question. Hold the mic and answer her, or type your answer instead."),
    ];

    private static readonly (string Icon, string Name, string Line)[] Shows =
    [
        ("icon_dance", "Dance", "Mira dances to a little tune."),
        ("icon_wave", "Wave", "She waves and juggles for you."),
        ("icon_selfie", "Selfie", "Smile! She takes a selfie."),
        ("icon_book", "Story", "She curls up with a good book."),
    ];

    /// <summary>Builds the hidden tour over <paramref name="main"/>; <paramref name="targets"/> gives each step's elements (none for a step about the room).</summary>
    public static ToturialsUiHandling Build(SceneObject main, IReadOnlyList<IReadOnlyList<SceneObject>> targets)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(targets);

        var root = ScreenStyle.FullScreen(main, RootName);
        var tour = root.AddComponent<ToturialsUiHandling>();

        var overlay = ScreenStyle.FullScreen(root, OverlayName);
        var dim = ScreenStyle.Fill(overlay, Background);
        dim.RaycastTarget = false;
        tour.tutorialUI = overlay;
        tour.panelImage = dim;
        tour.newcolor = Background;

        for (var step = 0; step < ToturialsUiHandling.StepCount; step++)
        {
            var aims = step < targets.Count ? targets[step] : [];
            tour.toturialsScreen.Add(aims.Count > 0 ? Highlight(overlay, step, aims) : null);
        }

        for (var step = 0; step < ToturialsUiHandling.StepCount; step++)
        {
            tour.textScreens.Add(TextCard(overlay, tour, step));
        }

        // While the room shows through, a quiet line where the card was says the tour will be back.
        var note = ScreenStyle.Element(overlay, WaitingName, ScreenStyle.BottomCenter, new Vector2(0f, RowBottom + RowHeight + 28f), new Vector2(560f, 72f));
        ScreenStyle.Card(note).SpriteName = "pill";
        ScreenStyle.Label(note, "Text", "Listen to Mira...", ScreenStyle.CaptionSize + 4, ScreenStyle.InkSoft, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
        note.GetComponent<Image>()!.RaycastTarget = false;
        note.SetActive(false);
        tour.waitingNote = note;

        // One row for every card, drawn over the card's foot: the tour's own way on and its way out.
        var row = ScreenStyle.Element(overlay, ControlsName, ScreenStyle.BottomCenter, new Vector2(0f, RowBottom), new Vector2(CardWidth - (2f * Inset), RowHeight));
        var skip = ScreenStyle.PillButton(row, SkipButtonName, "Skip for now", Color.White, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, RowHeight));
        var rim = skip.SceneObject.GetComponent<Image>()!;
        rim.Outline = true;
        rim.OutlineColor = ScreenStyle.InkSoft.WithAlpha(0.45f);
        var skipText = skip.SceneObject.Find("Text")!.GetComponent<Text>()!;
        skipText.Color = ScreenStyle.InkSoft;
        skipText.FontSize = ScreenStyle.CaptionSize + 4;
        skip.OnClick.AddListener(tour.DisbaleScreen);

        var next = ScreenStyle.PillButton(row, NextButtonName, "Next", ScreenStyle.Primary, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, RowHeight));
        next.OnClick.AddListener(tour.NextSteps);
        tour.btn = next;
        tour.btnCaption = next.SceneObject.Find("Text")?.GetComponent<Text>();

        // Escape is the same as Skip for now, as it is for every panel open on top.
        EscapeCloses.Press(overlay, skip);

        overlay.SetActive(false);
        return tour;
    }

    private static SceneObject Highlight(SceneObject overlay, int step, IReadOnlyList<SceneObject> aims)
    {
        var ring = new SceneObject($"Highlight{step}", overlay);
        ring.AddComponent<RectTransform>();
        var image = ScreenStyle.Fill(ring, Color.White.WithAlpha(0.16f), "panel", ScreenStyle.PanelRadius);
        image.Outline = true;
        image.OutlineColor = Ring;
        image.OutlineWidth = 10f;
        image.RaycastTarget = false;
        ring.AddComponent<TutorialHighlight>().targets.AddRange(aims);
        ring.SetActive(false);
        return ring;
    }

    private static SceneObject TextCard(SceneObject overlay, ToturialsUiHandling tour, int step)
    {
        var height = step switch
        {
            4 => CarouselCardHeight,
            ToturialsUiHandling.LastInOrder or ToturialsUiHandling.OpenerStep => TallCardHeight,
            _ => CardHeight,
        };
        var card = ScreenStyle.Element(overlay, $"{CardName}{step}", ScreenStyle.BottomCenter, new Vector2(0f, CardBottom), new Vector2(CardWidth, height));
        ScreenStyle.Card(card).Color = Color.White;

        var counter = step <= ToturialsUiHandling.LastInOrder ? $"{step + 1} of {ToturialsUiHandling.LastInOrder + 1}" : "Mira asks";
        var tag = ScreenStyle.Tag(card, "Step", counter, ScreenStyle.Secondary);
        ScreenStyle.StraddleTopEdge(tag);

        var (title, body) = Texts[step];
        var heading = ScreenStyle.Label(card, "Title", title, ScreenStyle.ButtonSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        heading.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -44f), new Vector2(CardWidth - (2f * Inset), 64f));
        var words = ScreenStyle.Label(card, "Text", body, ScreenStyle.BodySize - 4, ScreenStyle.InkSoft, alignment: TextAnchor.UpperLeft);
        words.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -120f), new Vector2(CardWidth - (2f * Inset), 150f));
        words.LineSpacing = 1.1f;

        switch (step)
        {
            case 4:
                Carousel(card);
                break;
            case ToturialsUiHandling.LastInOrder:
                Extra(card, AskButtonName, "Let Mira ask", tour.StartingQuestion);
                break;
            case ToturialsUiHandling.OpenerStep:
                Extra(card, TypeButtonName, "Type instead", tour.EnableQuestionToturial);
                break;
        }

        foreach (var image in card.GetComponentsInChildren<Image>(includeInactive: true))
        {
            image.RaycastTarget = image.SceneObject.GetComponent<Button>() is not null || image.SceneObject == card;
        }

        card.SetActive(false);
        return card;
    }

    private static void Extra(SceneObject card, string name, string caption, Action onClick)
    {
        var button = ScreenStyle.PillButton(card, name, caption, ScreenStyle.Secondary, ScreenStyle.BottomCenter, new Vector2(0f, 32f + RowHeight + 24f), new Vector2(CardWidth - (2f * Inset), 88f));
        button.SceneObject.Find("Text")!.GetComponent<Text>()!.FontSize = ScreenStyle.BodySize;
        button.OnClick.AddListener(onClick);
    }

    private static void Carousel(SceneObject card)
    {
        var area = ScreenStyle.Element(card, CarouselName, ScreenStyle.BottomCenter, new Vector2(0f, 32f + RowHeight + 20f), new Vector2(CardWidth - (2f * Inset), 200f));
        var carousel = area.AddComponent<PanelSelection>();

        foreach (var (icon, name, line) in Shows)
        {
            var panel = ScreenStyle.Element(area, name, ScreenStyle.Center, Vector2.Zero, new Vector2(CardWidth - (2f * Inset) - 240f, 200f));
            ScreenStyle.Fill(panel, ScreenStyle.Secondary.WithAlpha(0.12f), "panel", ScreenStyle.PanelRadius);
            var badge = ScreenStyle.Element(panel, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(104f, 104f));
            ScreenStyle.Fill(badge, ScreenStyle.Secondary, "circle");
            var glyph = ScreenStyle.Element(badge, "Glyph", ScreenStyle.Center, Vector2.Zero, new Vector2(64f, 64f));
            ScreenStyle.Fill(glyph, Color.White, icon).PreserveAspect = true;
            var label = ScreenStyle.Label(panel, "Name", name, ScreenStyle.BodySize, ScreenStyle.Ink, bold: true);
            label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(148f, -28f), new Vector2(280f, 56f));
            var about = ScreenStyle.Label(panel, "Line", line, ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperLeft);
            about.RectTransform.Place(new Vector2(0f, 1f), new Vector2(148f, -88f), new Vector2(CardWidth - (2f * Inset) - 240f - 172f, 100f));
            panel.SetActive(false);
            carousel.PanelList.Add(panel);
        }

        carousel.lbtn = Arrow(area, "LeftButton", "‹", new Vector2(0f, 0.5f));
        carousel.rbtn = Arrow(area, "RightButton", "›", new Vector2(1f, 0.5f));
        carousel.lbtn.OnClick.AddListener(carousel.LeftMove);
        carousel.rbtn.OnClick.AddListener(carousel.RightMove);
    }

    private static Button Arrow(SceneObject area, string name, string glyph, Vector2 anchor)
    {
        var o = ScreenStyle.Element(area, name, anchor, Vector2.Zero, new Vector2(96f, 96f));
        var circle = ScreenStyle.Fill(o, ScreenStyle.Primary, "circle");
        circle.Shadow = true;
        circle.ShadowColor = ScreenStyle.PanelShadow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = circle;
        var label = ScreenStyle.Label(o, "Text", glyph, ScreenStyle.TitleSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        return button;
    }
}
