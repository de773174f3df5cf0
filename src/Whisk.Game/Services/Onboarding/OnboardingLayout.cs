using System.Globalization;
using System.Numerics;
using Whisk.Game.Conversation;
using Whisk.Game.Presentation.Motion;
using Whisk.Game.Screens;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Onboarding;

/// <summary>
/// Lays out the four profile pages as cards over the dimmed room and fills the fields of
/// <see cref="IntrestScreen"/>. The whole onboarding is hidden until the entrance opens it; inside it the name
/// page is the one shown first.
/// </summary>
public static class OnboardingLayout
{
    public const string RootName = "OnboardingScreen";
    public const string NamePageName = "NamePage";
    public const string AgePageName = "AgePage";
    public const string AvatarPageName = "AvatarPage";
    public const string IntrestPageName = "IntrestPage";
    public const string NameFieldName = "NameField";
    public const string AgeSliderName = "AgeSlider";
    public const string AgeLabelName = "AgeValue";
    public const string NextName = "NextButton";
    public const string AvatarsName = "Avatars";
    public const string IntrestsName = "Intrests";
    public const int AvatarButtons = ProfileInput.AvatarCount;

    private const float CardWidth = 984f;
    private const float PillHeight = 128f;
    private static readonly Color Disabled = Color.FromHex("#C9C4BF");
    private static readonly Color DisabledInk = Color.FromHex("#8A8580");

    /// <summary>Paths of the page buttons and fields inside the canvas, for scripts and tests.</summary>
    public static string PagePath(string page, string child) => $"{RootName}/{page}/Card/{child}";

    public static IntrestScreen Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = ScreenStyle.FullScreen(canvas, RootName);
        ScreenStyle.Fill(root, ScreenStyle.Dim);
        var screen = root.AddComponent<IntrestScreen>();

        screen.NameScreen = BuildNamePage(root, screen);
        screen.ageScreen = BuildAgePage(root, screen);
        screen.avatarScreen = BuildAvatarPage(root, screen);
        screen.intrestScreen = BuildIntrestPage(root, screen);

        screen.ageScreen.SetActive(false);
        screen.avatarScreen.SetActive(false);
        screen.intrestScreen.SetActive(false);
        root.SetActive(false);
        return screen;
    }

    private static SceneObject BuildNamePage(SceneObject root, IntrestScreen screen)
    {
        var card = Page(root, NamePageName, 0, 800f, "What's your name?", "Mira would love to know what to call you.");
        var fieldObject = ScreenStyle.Element(card, NameFieldName, ScreenStyle.TopCenter, new Vector2(0f, -380f), new Vector2(800f, PillHeight));
        var box = ScreenStyle.Fill(fieldObject, Color.FromHex("#FFF6EF"), "pill");
        box.Shadow = true;
        box.ShadowColor = ScreenStyle.PanelShadow;
        var field = fieldObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = ProfileInput.NameLimit;
        var typed = ScreenStyle.Label(fieldObject, "Text", string.Empty, ScreenStyle.QuestionSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        typed.RectTransform.Stretch(left: 48f, right: 48f);
        typed.Wrap = false;
        var hint = ScreenStyle.Label(fieldObject, "Placeholder", "Type your name", ScreenStyle.QuestionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        hint.RectTransform.Stretch(left: 48f, right: 48f);
        hint.Wrap = false;
        field.TextComponent = typed;
        field.PlaceholderComponent = hint;
        field.Placeholder = "Type your name";
        screen.inputField = field;

        var note = ScreenStyle.Label(card, "Note", "Up to " + ProfileInput.NameLimit.ToString(CultureInfo.InvariantCulture) + " letters", ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        note.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -526f), new Vector2(800f, 50f));

        NextButton(card, "NEXT").OnClick.AddListener(screen.NextNameScreenListner);
        return card.Parent!;
    }

    private static SceneObject BuildAgePage(SceneObject root, IntrestScreen screen)
    {
        var card = Page(root, AgePageName, 1, 960f, "How old are you?", "Slide to pick your age.");

        var badge = ScreenStyle.Element(card, "AgeBadge", ScreenStyle.TopCenter, new Vector2(0f, -330f), new Vector2(200f, 200f));
        ScreenStyle.Fill(badge, ScreenStyle.Coin, "circle").RaycastTarget = false;
        var value = ScreenStyle.Label(badge, AgeLabelName, ProfileInput.DefaultAge.ToString(CultureInfo.InvariantCulture), ScreenStyle.TitleSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        value.Wrap = false;
        screen.sliderText = value;

        var sliderObject = ScreenStyle.Element(card, AgeSliderName, ScreenStyle.TopCenter, new Vector2(0f, -580f), new Vector2(780f, 90f));
        var track = ScreenStyle.Element(sliderObject, "Track", ScreenStyle.Center, Vector2.Zero, new Vector2(780f, 28f));
        ScreenStyle.Fill(track, ScreenStyle.Track, "pill");
        var fillArea = ScreenStyle.Element(sliderObject, "FillArea", ScreenStyle.Center, Vector2.Zero, new Vector2(780f, 28f));
        var fill = new SceneObject("Fill", fillArea);
        fill.AddComponent<RectTransform>().Stretch();
        ScreenStyle.Fill(fill, ScreenStyle.Primary, "pill").RaycastTarget = false;
        var handleArea = ScreenStyle.Element(sliderObject, "HandleArea", ScreenStyle.Center, Vector2.Zero, new Vector2(780f, 90f));
        var handle = ScreenStyle.Element(handleArea, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        handle.GetRectTransform().Pivot = ScreenStyle.Center;
        var knob = ScreenStyle.Fill(handle, Color.White, "circle");
        knob.Shadow = true;
        knob.ShadowColor = ScreenStyle.PanelShadow;
        var hit = ScreenStyle.Fill(sliderObject, Color.White.WithAlpha(0f));

        var slider = sliderObject.AddComponent<Slider>();
        slider.TargetGraphic = hit;
        slider.WholeNumbers = true;
        slider.MinValue = ProfileInput.MinAge;
        slider.MaxValue = ProfileInput.MaxAge;
        slider.FillRect = fill.GetRectTransform();
        slider.HandleRect = handle.GetRectTransform();
        slider.SetValueWithoutNotify(ProfileInput.DefaultAge);
        slider.OnValueChanged.AddListener(screen.SliderChange);

        EndCaption(card, "Min", ProfileInput.MinAge, 0f);
        EndCaption(card, "Max", ProfileInput.MaxAge, 1f);

        NextButton(card, "NEXT").OnClick.AddListener(screen.NextAgeScreenListner);
        return card.Parent!;
    }

    private static SceneObject BuildAvatarPage(SceneObject root, IntrestScreen screen)
    {
        var card = Page(root, AvatarPageName, 2, 1180f, "Pick your avatar", "This face shows up next to your messages.");
        var grid = ScreenStyle.Element(card, AvatarsName, ScreenStyle.TopCenter, new Vector2(0f, -360f), new Vector2(840f, 560f));
        const float size = 240f;
        const float gap = 60f;
        for (var i = 0; i < AvatarButtons; i++)
        {
            var column = i % 3;
            var row = i / 3;
            var number = i.ToString(CultureInfo.InvariantCulture);
            var o = ScreenStyle.Element(grid, "Avatar" + number, ScreenStyle.TopLeft, new Vector2(column * (size + gap), -row * (size + gap + 20f)), new Vector2(size, size));
            var frame = ScreenStyle.Fill(o, Color.White, "avatar_frame", 48f);
            frame.Shadow = true;
            frame.ShadowColor = ScreenStyle.PanelShadow;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = frame;
            button.Colors = button.Colors with { NormalColor = Color.White };
            var face = new SceneObject("Face", o);
            face.AddComponent<RectTransform>().Stretch(18f, 18f, 18f, 18f);
            var picture = ScreenStyle.Fill(face, Color.White, "avatar_" + number);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            screen.avatarbuttons.Add(button);
            screen.selectedAvatarSprite.Add("avatar_frame_chosen");
            screen.unselectedAvatarSprite.Add("avatar_frame");
        }

        var next = NextButton(card, "NEXT");
        next.OnClick.AddListener(screen.NextAvatarScreenListner);
        next.Interactable = false;
        screen.nextAvatarBtn = next;
        return card.Parent!;
    }

    private static SceneObject BuildIntrestPage(SceneObject root, IntrestScreen screen)
    {
        var card = Page(root, IntrestPageName, 3, 1130f, "What do you like?", "Pick as many as you like.");
        var grid = ScreenStyle.Element(card, IntrestsName, ScreenStyle.TopCenter, new Vector2(0f, -360f), new Vector2(888f, 560f));
        const float width = 280f;
        const float height = 112f;
        const float gap = 24f;
        var labels = Enum.GetNames<Intrest>();
        for (var i = 0; i < labels.Length; i++)
        {
            var column = i % 3;
            var row = i / 3;
            var lastRow = row == (labels.Length - 1) / 3;
            var inRow = lastRow ? labels.Length - (row * 3) : 3;

            // A short last row sits in the middle rather than hanging off the left.
            var offset = (3 - inRow) * (width + gap) / 2f;
            var o = ScreenStyle.Element(grid, "Intrest" + i.ToString(CultureInfo.InvariantCulture), ScreenStyle.TopLeft, new Vector2(offset + (column * (width + gap)), -row * (height + gap)), new Vector2(width, height));
            var pill = ScreenStyle.Fill(o, Color.White, screen.selectedSprite, height / 2f);
            pill.Shadow = true;
            pill.ShadowColor = ScreenStyle.PanelShadow;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = pill;
            var label = ScreenStyle.Label(o, "Text", labels[i].ToUpperInvariant(), ScreenStyle.CaptionSize, screen.unselected, bold: true, TextAnchor.MiddleCenter);
            label.Wrap = false;
            screen.intrestbuttons.Add(button);
        }

        var finish = NextButton(card, "FINISH");
        finish.OnClick.AddListener(screen.FinishButtonListner);
        finish.Interactable = false;
        screen.finishBtn = finish;
        return card.Parent!;
    }

    /// <summary>A page: a full-screen holder with its card, the step dots, a title and a line under it.</summary>
    private static SceneObject Page(SceneObject root, string name, int step, float height, string title, string subtitle)
    {
        var page = ScreenStyle.FullScreen(root, name);
        var card = ScreenStyle.Element(page, "Card", ScreenStyle.Center, new Vector2(0f, -60f), new Vector2(CardWidth, height));
        ScreenStyle.Card(card).Color = Color.White;
        card.LocalScale = new Vector3(TweenAnimation.HiddenScale);
        card.AddComponent<TweenAnimation>();

        var dots = ScreenStyle.Element(card, "Steps", ScreenStyle.TopCenter, new Vector2(0f, -56f), new Vector2((4 * 24f) + (3 * 20f) + 32f, 24f));
        var x = 0f;
        for (var i = 0; i < 4; i++)
        {
            var wide = i == step;
            var dot = ScreenStyle.Element(dots, "Step" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(wide ? 56f : 24f, 24f));
            ScreenStyle.Fill(dot, i <= step ? ScreenStyle.Primary : ScreenStyle.Track, "pill").RaycastTarget = false;
            x += (wide ? 56f : 24f) + 20f;
        }

        var heading = ScreenStyle.Label(card, "Title", title, ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        heading.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -110f), new Vector2(CardWidth - 96f, 110f));
        var line = ScreenStyle.Label(card, "Subtitle", subtitle, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperCenter);
        line.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -232f), new Vector2(CardWidth - 140f, 110f));
        return card;
    }

    private static Button NextButton(SceneObject card, string caption)
    {
        var button = ScreenStyle.PillButton(card, NextName, caption, ScreenStyle.Primary, ScreenStyle.BottomCenter, new Vector2(0f, 64f), new Vector2(600f, PillHeight));
        button.Colors = ColorBlock.Default with { DisabledColor = Color.White };
        var look = button.SceneObject.AddComponent<DisabledLook>();
        look.Button = button;
        look.Normal = ScreenStyle.Primary;
        look.Off = Disabled;
        look.OffInk = DisabledInk;
        return button;
    }

    private static void EndCaption(SceneObject card, string name, int value, float side)
    {
        var caption = ScreenStyle.Label(card, name, value.ToString(CultureInfo.InvariantCulture), ScreenStyle.CaptionSize, ScreenStyle.InkSoft, bold: true, side < 0.5f ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        caption.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -660f), new Vector2(780f, 50f));
    }
}
