using System.Globalization;
using System.Numerics;
using Whisk.Game.Conversation;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The out-of-energy and add-energy screens: the room dimmed behind a card with the energy bar, the countdown to the
/// next free refill, the coin refill button with its price and the video button with what it pays. A tap beside
/// the card, the corner close button or Escape puts the screen away.
/// </summary>
internal static class EnergyScreenLayout
{
    public const string TapAreaName = "TapArea";
    public const string CardName = "Card";
    public const string CloseButtonName = "CloseButton";
    public const string BarName = "EnergyFiller";
    public const string CountdownName = "RemainingTime";
    public const string RestPictureName = "RestPicture";
    public const string FullNoteName = "FullEnergyNote";
    public const string CoinsButtonName = "CoinsButton";
    public const string AdsButtonName = "AdsButton";
    public const string FullNoteText = "Mira's energy is full";

    public static readonly Vector2 CardSize = new(888f, 1000f);

    private static readonly Vector2 ButtonSize = new(640f, 128f);
    private static readonly Vector2 ChipSize = new(190f, 84f);
    private static readonly Color Chip = Color.White.WithAlpha(0.28f);

    /// <summary>Lays out <paramref name="screen"/>, a hidden full-screen frame, and wires its component.</summary>
    public static OutofEnergy Build(SceneObject screen, bool outOfEnergy, Action close)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(close);
        var script = screen.AddComponent<OutofEnergy>();
        script.outofEnergy = outOfEnergy;
        ScreenStyle.Fill(screen, ScreenStyle.Dim);

        // Over the dimmed room, under the card: a tap anywhere beside the card closes the screen.
        var tap = ScreenStyle.FullScreen(screen, TapAreaName);
        var tapImage = ScreenStyle.Fill(tap, Color.White.WithAlpha(0f));
        var tapButton = tap.AddComponent<Button>();
        tapButton.TargetGraphic = tapImage;
        tapButton.OnClick.AddListener(close);
        if (outOfEnergy)
        {
            // The screen manager shows it as the screen opens.
            tap.SetActive(false);
            script.tapButton = tap;
        }

        var card = ScreenStyle.Element(screen, CardName, ScreenStyle.Center, Vector2.Zero, CardSize);
        ScreenStyle.Card(card).Color = Color.White;

        var corner = ScreenStyle.IconButton(card, CloseButtonName, "icon_close", ScreenStyle.Secondary, ScreenStyle.TopRight, new Vector2(-32f, -32f), 96f);
        corner.OnClick.AddListener(close);
        EscapeCloses.Press(screen, corner);

        var (title, message) = outOfEnergy
            ? ("Mira is sleepy", "She is out of energy. Let her rest until the free refill, or top her up now.")
            : ("Energy", "Top up Mira's energy with coins, or watch a short video to earn coins.");
        var heading = ScreenStyle.Label(card, "Title", title, ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        heading.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, 398f), new Vector2(CardSize.X - 260f, 100f));
        var body = ScreenStyle.Label(card, "Message", message, ScreenStyle.BodySize, ScreenStyle.InkSoft, alignment: TextAnchor.UpperCenter);
        body.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, 280f), new Vector2(CardSize.X - 120f, 110f));
        body.LineSpacing = 1.15f;

        script.energyFiller = Bar(card);

        var next = ScreenStyle.Label(card, "NextRefill", "Next free refill in", ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        next.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, 100f), new Vector2(CardSize.X - 120f, 48f));
        var countdown = ScreenStyle.Label(card, CountdownName, "--:--:--", 64, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        countdown.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, 36f), new Vector2(CardSize.X - 120f, 80f));
        countdown.Wrap = false;
        script.remaningTime = countdown;

        var note = ScreenStyle.Label(card, FullNoteName, FullNoteText, 36, ScreenStyle.InkSoft, bold: true, TextAnchor.MiddleCenter);
        note.RectTransform.Place(ScreenStyle.Center, new Vector2(0f, -62f), new Vector2(CardSize.X - 120f, 56f));
        note.SceneObject.SetActive(false);
        script.fullEnergyNote = note.SceneObject;

        var rest = ScreenStyle.Element(card, RestPictureName, ScreenStyle.Center, new Vector2(0f, -150f), new Vector2(200f, 200f));
        ScreenStyle.Fill(rest, Color.White, "mira_sleeping");
        script.restPicture = rest;

        var coins = WideButton(card, CoinsButtonName, ScreenStyle.Primary, new Vector2(0f, -178f), null, OutofEnergy.RefillCaption(Constant.energyrefilledbycoin), Constant.energyrefillcost.ToString(CultureInfo.InvariantCulture), out var refill, out var price);
        coins.OnClick.AddListener(script.CoinsButtonListener);
        script.coinsButton = coins;
        script.refillText = refill;
        script.priceText = price;

        var ads = WideButton(card, AdsButtonName, ScreenStyle.Secondary, new Vector2(OutofEnergy.AdsButtonAlone.X, OutofEnergy.AdsButtonAlone.Y), "icon_play", Constant.adsBtnString, "+" + OutofEnergy.CoinsForAd.ToString(CultureInfo.InvariantCulture), out var caption, out _);
        ads.OnClick.AddListener(script.AdsButtonListner);
        script.AdsButton = ads;
        script.adButtonString = caption;

        // The out-of-energy screen offers its coin refill only now and then; the add-energy screen is where coins buy
        // energy at any time, and nothing there withdraws the offer.
        script.DisableButtonForCoins();
        if (!outOfEnergy)
        {
            coins.SceneObject.SetActive(true);
            coins.Enabled = true;
            ads.SceneObject.LocalPosition = OutofEnergy.AdsButtonWithCoins;
            rest.SetActive(false);
        }

        return script;
    }

    /// <summary>The bolt and the bar, the same gradient bar the energy pill shows, only larger.</summary>
    private static Image Bar(SceneObject card)
    {
        var row = ScreenStyle.Element(card, "EnergyRow", ScreenStyle.Center, new Vector2(0f, 180f), new Vector2(720f, 96f));
        var bolt = ScreenStyle.Element(row, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(88f, 88f));
        var boltImage = ScreenStyle.Fill(bolt, Color.White, "icon_energy");
        boltImage.PreserveAspect = true;
        boltImage.RaycastTarget = false;

        var bar = ScreenStyle.Element(row, BarName, new Vector2(0f, 0.5f), new Vector2(108f, 0f), new Vector2(612f, 60f));
        var image = ScreenStyle.Fill(bar, Color.White, "energy_bar");
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A wide pill button: an optional glyph, a caption on the left, and a coin chip with an amount on the right.</summary>
    private static Button WideButton(SceneObject card, string name, Color color, Vector2 position, string? icon, string caption, string amount, out Text captionLabel, out Text amountLabel)
    {
        var button = ScreenStyle.PillButton(card, name, caption, color, ScreenStyle.Center, position, ButtonSize);
        var o = button.SceneObject;
        captionLabel = o.Children.Single(c => c.Name == "Text").GetComponent<Text>()!;
        captionLabel.Alignment = TextAnchor.MiddleLeft;
        captionLabel.Wrap = false;
        captionLabel.RectTransform.Stretch(left: icon is null ? 56f : 124f, right: ChipSize.X + 40f);
        if (icon is not null)
        {
            var glyph = ScreenStyle.Element(o, "Icon", new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(60f, 60f));
            var image = ScreenStyle.Fill(glyph, Color.White, icon);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }

        var chip = ScreenStyle.Element(o, "Amount", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), ChipSize);
        ScreenStyle.Fill(chip, Chip, "pill").RaycastTarget = false;
        var coin = ScreenStyle.Element(chip, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(60f, 60f));
        var coinImage = ScreenStyle.Fill(coin, Color.White, "icon_coin");
        coinImage.PreserveAspect = true;
        coinImage.RaycastTarget = false;
        amountLabel = ScreenStyle.Label(chip, "Text", amount, ScreenStyle.ButtonSize - 4, Color.White, bold: true, TextAnchor.MiddleCenter);
        amountLabel.RectTransform.Stretch(left: 72f, right: 12f);
        amountLabel.Wrap = false;
        return button;
    }
}
