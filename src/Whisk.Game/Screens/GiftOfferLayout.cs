using System.Numerics;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The gift-box offer: a glowing present standing on the floor to the companion's right, with a pill that says
/// what opening it gives. The whole of it is one button.
/// </summary>
internal static class GiftOfferLayout
{
    public const string RewardButtonName = "RewardButton";

    private static readonly Vector2 Size = new(230f, 270f);
    private static readonly Color Glow = Color.FromHex("#FFD23F").WithAlpha(0.55f);

    /// <summary>Lays the offer out in <paramref name="panel"/>, the screen manager's hidden frame for it.</summary>
    public static GiftScreens Build(SceneObject panel)
    {
        panel.GetRectTransform().Place(ScreenStyle.Center, Vector2.Zero, Size);

        // Stood on its bottom edge, so the position it is given is where the box meets the floor.
        panel.GetRectTransform().Pivot = ScreenStyle.BottomCenter;
        panel.LocalPosition = GiftScreens.ParkedPosition;

        var glow = ScreenStyle.Element(panel, "Glow", ScreenStyle.TopCenter, new Vector2(0f, 20f), new Vector2(240f, 240f));
        var glowImage = ScreenStyle.Fill(glow, Glow, "circle");
        glowImage.RaycastTarget = false;

        var box = ScreenStyle.Element(panel, "Box", ScreenStyle.TopCenter, new Vector2(0f, -10f), new Vector2(180f, 180f));
        var boxImage = ScreenStyle.Fill(box, Color.White, "giftbox");
        boxImage.PreserveAspect = true;
        boxImage.RaycastTarget = false;

        var pill = ScreenStyle.Element(panel, "Caption", ScreenStyle.BottomCenter, Vector2.Zero, new Vector2(Size.X, 64f));
        var pillImage = ScreenStyle.Fill(pill, ScreenStyle.Primary, "pill");
        pillImage.Shadow = true;
        pillImage.ShadowColor = ScreenStyle.PanelShadow;
        pillImage.RaycastTarget = false;
        var coin = ScreenStyle.Element(pill, "Coin", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f));
        var coinImage = ScreenStyle.Fill(coin, Color.White, "icon_coin");
        coinImage.PreserveAspect = true;
        coinImage.RaycastTarget = false;
        var text = ScreenStyle.Label(pill, "Text", "Open +" + GiftScreens.RewardCoins, ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(left: 52f, right: 12f);
        text.Wrap = false;
        text.RaycastTarget = false;

        var hit = ScreenStyle.FullScreen(panel, RewardButtonName);
        var hitImage = ScreenStyle.Fill(hit, Color.White.WithAlpha(0f));
        var button = hit.AddComponent<Button>();
        button.TargetGraphic = hitImage;

        var offer = panel.AddComponent<GiftScreens>();
        offer.RewardButton = button;
        offer.GlowImage = glowImage;
        panel.SetActive(false);
        return offer;
    }
}
