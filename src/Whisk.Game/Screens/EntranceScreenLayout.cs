using System.Numerics;
using Whisk.Game.Presentation.Motion;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The entrance: the game's name over the room, and under the companion's feet a card that greets the player
/// with the big enter button.
/// </summary>
internal static class EntranceScreenLayout
{
    public const string TitleName = "Title";
    public const string CardName = "Card";
    public const string EnterButtonName = "EnterButton";
    public const string EnterCaption = "Let's play!";
    public const string PrivacyButtonName = "PrivacyButton";

    public static Button Build(SceneObject screen)
    {
        var banner = ScreenStyle.Element(screen, "Banner", ScreenStyle.TopCenter, new Vector2(0f, -150f), new Vector2(640f, 180f));
        ScreenStyle.Card(banner).SpriteName = "pill";
        var title = ScreenStyle.Label(banner, TitleName, "Whisk", ScreenStyle.TitleSize + 24, ScreenStyle.Primary, bold: true, TextAnchor.MiddleCenter);
        title.RaycastTarget = false;

        var tagline = ScreenStyle.Element(screen, "Tagline", ScreenStyle.TopCenter, new Vector2(0f, -356f), new Vector2(720f, 64f));
        ScreenStyle.Fill(tagline, ScreenStyle.Secondary, "pill").RaycastTarget = false;
        ScreenStyle.Label(tagline, "Text", "your cosy talking friend", ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;

        var card = ScreenStyle.Element(screen, CardName, ScreenStyle.BottomCenter, new Vector2(0f, ScreenStyle.Margin + 24f), new Vector2(ScreenStyle.FullWidth, 400f));
        ScreenStyle.Card(card);
        card.LocalScale = new Vector3(TweenAnimation.HiddenScale);
        card.AddComponent<TweenAnimation>();
        var greeting = ScreenStyle.Label(card, "Greeting", "Mira is waiting for you", ScreenStyle.TitleSize - 16, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        greeting.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -40f), new Vector2(ScreenStyle.FullWidth - 96f, 80f));
        var line = ScreenStyle.Label(card, "Line", "Chat, play and take care of her every day.", ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        line.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -126f), new Vector2(ScreenStyle.FullWidth - 96f, 60f));

        var enter = ScreenStyle.PillButton(card, EnterButtonName, EnterCaption, ScreenStyle.Primary, ScreenStyle.BottomCenter, new Vector2(0f, 48f), new Vector2(620f, 140f));

        // The consent form promises the choice can be changed later; this quiet pill beside Mira's feet is where.
        var privacy = ScreenStyle.PillButton(screen, PrivacyButtonName, "Privacy", Color.White, ScreenStyle.BottomRight, new Vector2(-ScreenStyle.Margin, ScreenStyle.Margin + 444f), new Vector2(240f, 80f));
        var rim = privacy.SceneObject.GetComponent<Image>()!;
        rim.Outline = true;
        rim.OutlineColor = ScreenStyle.InkSoft.WithAlpha(0.45f);
        var caption = privacy.SceneObject.Find("Text")!.GetComponent<Text>()!;
        caption.Color = ScreenStyle.InkSoft;
        caption.FontSize = ScreenStyle.CaptionSize;
        privacy.OnClick.AddListener(privacy.SceneObject.AddComponent<Whisk.Game.Services.Startup.PrivacyChoices>().PrivacyBtnListner);
        return enter;
    }
}
