/*
 * Builds the hidden reward calendar and returns the canvas group that has to be changed to show
 * it. Build puts one DailyRewardCalendar on the root and gives it to both the DailyRewardScreen,
 * which handles claiming and closing, and the DRVideoController, which handles the bonus pills.
 * DayCard makes each day with its parts for every state, and BonusMarker adds the pill; the
 * finished cards go into both components' lists in day order, so a position in either list is the
 * day number less one.
 */
using System.Globalization;
using System.Numerics;
using Whisk.Game.Care;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The reward calendar: the room dimmed behind a tall card with the week's seven day cards (days 1 to 6 in two
/// rows of three, day 7 across the bottom), the line that says what today brings or what was just won, and the
/// claim button, or the close button once nothing is left. It starts hidden: a canvas group at alpha 0 that lets
/// every tap through.
/// </summary>
internal static class DailyRewardLayout
{
    public const string Name = "DailyRewardPanel";
    public const string CardName = "Card";
    public const string ClaimButtonName = "ClaimButton";
    public const string CloseButtonName = "CloseButton";
    public const string CornerCloseName = "CornerClose";
    public const string DaysName = "Days";
    public const string BonusName = "Bonus";
    public const string Unit = "Coins";

    /// <summary>The week's rewards, day 1 first: a little more each day, a chest to finish.</summary>
    public static readonly IReadOnlyList<DailyReward> Rewards =
    [
        new(10, Unit, "reward_coins_1"),
        new(15, Unit, "reward_coins_1"),
        new(20, Unit, "reward_coins_2"),
        new(30, Unit, "reward_coins_2"),
        new(40, Unit, "reward_coins_3"),
        new(50, Unit, "reward_coins_3"),
        new(100, Unit, "reward_chest"),
    ];

    public static readonly Vector2 PanelSize = new(ScreenStyle.FullWidth, 1640f);

    private const float Inset = 48f;
    private const float Gap = 24f;
    /// <summary>
    /// Wider than the gap between columns because a bonus pill hangs 26 below its card, which
    /// leaves another 26 before the next row.
    /// </summary>
    private const float RowGap = 52f;
    private const float DayHeight = 320f;
    /// <summary>
    /// Measured down from the top of the card, so it is negative. The three rows start at -270,
    /// -642 and -1014, and day 7 ends at -1314, just above the reward line at -1318.
    /// </summary>
    private const float WeekTop = -270f;

    private static readonly Color Claimed = Color.FromHex("#4CAF50");

    /// <summary>
    /// Throws on a null argument before anything is added to the canvas. Everything hangs from one
    /// full-screen root, so the returned group governs the whole calendar.
    /// </summary>
    public static CanvasGroup Build(SceneObject canvas, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ui);
        var root = ScreenStyle.FullScreen(canvas, Name);
        ScreenStyle.Fill(root, ScreenStyle.Dim);
        var group = root.AddComponent<CanvasGroup>();
        // These three settings belong together: alpha 0 hides the panel, and the other two stop it
        // from taking input meanwhile. Showing it means changing all of them, as raising alpha
        // alone would give a calendar that ignores taps.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var calendar = root.AddComponent<DailyRewardCalendar>();
        // The calendar gets the same list the cards are drawn from, so the amounts shown match the
        // ones it works with.
        calendar.Rewards = Rewards;
        var screen = root.AddComponent<DailyRewardScreen>();
        screen.calendar = calendar;
        var bonus = root.AddComponent<DRVideoController>();
        bonus.calendar = calendar;

        var card = ScreenStyle.Element(root, CardName, ScreenStyle.Center, Vector2.Zero, PanelSize);
        ScreenStyle.Card(card).Color = Color.White;

        var title = ScreenStyle.Label(card, "Title", "Daily Rewards", ScreenStyle.TitleSize, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        title.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -56f), new Vector2(PanelSize.X - 260f, 100f));
        var line = ScreenStyle.Label(card, "Subtitle", "A present from Mira every day you visit.", ScreenStyle.CaptionSize, ScreenStyle.InkSoft, alignment: TextAnchor.MiddleCenter);
        line.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -160f), new Vector2(PanelSize.X - 2f * Inset, 60f));

        var corner = ScreenStyle.IconButton(card, CornerCloseName, "icon_close", ScreenStyle.Secondary, ScreenStyle.TopRight, new Vector2(-32f, -32f), 96f);
        corner.OnClick.AddListener(screen.CloseBtnListner);

        var days = ScreenStyle.FullScreen(card, DaysName);
        // Three columns share what is left after the two side insets and the two gaps between
        // them: the panel's width less 96 and 48, divided by 3.
        var width = (PanelSize.X - (2f * Inset) - (2f * Gap)) / 3f;
        // Rewards, and the Bonus array read in BonusMarker, need an entry for each of these days;
        // a shorter one would throw an index error here during the build.
        for (var i = 0; i < DailyRewardCalendar.Days; i++)
        {
            Vector2 position;
            Vector2 size;
            if (i < 6)
            {
                // Days 1 to 6 fill the rows from left to right. Day 5 has i = 4, so it goes to
                // column 1, row 1, at y -270 - 372 = -642.
                var column = i % 3;
                var row = i / 3;
                position = new Vector2(Inset + (column * (width + Gap)), WeekTop - (row * (DayHeight + RowGap)));
                size = new Vector2(width, DayHeight);
            }
            else
            {
                // Day 7 takes the third row alone, across all three columns, and is 20 shorter
                // than the others at 300.
                position = new Vector2(Inset, WeekTop - (2 * (DayHeight + RowGap)));
                size = new Vector2(PanelSize.X - (2f * Inset), DayHeight - 20f);
            }

            // One card object goes into both lists, so a change made through the screen or the
            // bonus controller is seen by the other.
            var day = DayCard(days, i, Rewards[i], position, size, bonus);
            screen.cards.Add(day);
            bonus.cards.Add(day);
        }

        var rewardRow = ScreenStyle.Element(card, "Reward", ScreenStyle.TopCenter, new Vector2(0f, -1318f), new Vector2(PanelSize.X - (2f * Inset), 116f));
        var picture = ScreenStyle.Element(rewardRow, "Picture", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(104f, 104f));
        // Day 1's picture only fills the image at the start, and the text starts empty. The screen
        // holds both, to be set for the actual day.
        screen.rewardPicture = ScreenStyle.Fill(picture, Color.White, Rewards[0].Picture);
        screen.rewardPicture.PreserveAspect = true;
        screen.rewardPicture.RaycastTarget = false;
        screen.rewardText = ScreenStyle.Label(rewardRow, "Text", string.Empty, ScreenStyle.BodySize, ScreenStyle.Ink, bold: true);
        screen.rewardText.RectTransform.Stretch(left: 150f, right: 20f);

        var claim = ScreenStyle.PillButton(card, ClaimButtonName, "Claim", ScreenStyle.Primary, ScreenStyle.BottomCenter, new Vector2(0f, 48f), new Vector2(560f, 120f));
        claim.OnClick.AddListener(screen.ClaimBtnListner);
        screen.claimButton = claim.SceneObject;
        // Sits in the same place as the claim button, so only one of the two should be active at a
        // time. Claim starts active and this one inactive, and the screen holds both objects to
        // swap them.
        var close = ScreenStyle.PillButton(card, CloseButtonName, "See you tomorrow", ScreenStyle.Secondary, ScreenStyle.BottomCenter, new Vector2(0f, 48f), new Vector2(620f, 120f));
        close.OnClick.AddListener(screen.CloseBtnListner);
        screen.closeButton = close.SceneObject;
        close.SceneObject.SetActive(false);

        // Escape closes the calendar whichever button it shows; the screen manager switches the mark with the panel.
        EscapeCloses.Run(root, screen.CloseBtnListner).Enabled = false;
        return group;
    }

    /// <summary>
    /// One day: the face, then the children in a fixed order (the day, the picture, the amount, the "Today" tag, the
    /// cover of a day ahead, the stamp and the "Claimed" line of a day taken, and eighth the bonus marker).
    /// </summary>
    private static DailyRewardCard DayCard(SceneObject parent, int index, DailyReward reward, Vector2 position, Vector2 size, DRVideoController bonus)
    {
        // Creates the parts for every state at once and stores them on the card, so a change of
        // state needs no new objects. Later children are drawn over earlier ones, so the order
        // here also decides what covers what.
        var o = ScreenStyle.Element(parent, $"Day{index + 1}", ScreenStyle.TopLeft, position, size);
        var card = o.AddComponent<DailyRewardCard>();
        card.face = ScreenStyle.Fill(o, DailyRewardCard.AheadFace, "panel", 24f);
        card.face.Shadow = true;
        card.face.ShadowColor = ScreenStyle.PanelShadow;

        var dayText = "Day " + (index + 1).ToString(CultureInfo.InvariantCulture);
        card.dayLabel = ScreenStyle.Label(o, "Day", dayText, 36, ScreenStyle.InkSoft, bold: true, TextAnchor.MiddleCenter);
        card.dayLabel.RectTransform.Place(ScreenStyle.TopCenter, new Vector2(0f, -18f), new Vector2(size.X - 24f, 52f));

        var picture = ScreenStyle.Element(o, "Picture", ScreenStyle.Center, new Vector2(0f, 6f), new Vector2(150f, 150f));
        card.picture = ScreenStyle.Fill(picture, Color.White, reward.Picture);
        card.picture.PreserveAspect = true;
        card.picture.RaycastTarget = false;

        // Joins the amount and the unit, as in "10 Coins" for day 1.
        card.amount = ScreenStyle.Label(o, "Amount", reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Unit, 34, ScreenStyle.Ink, bold: true, TextAnchor.MiddleCenter);
        card.amount.RectTransform.Place(ScreenStyle.BottomCenter, new Vector2(0f, 30f), new Vector2(size.X - 24f, 50f));

        var tag = ScreenStyle.Element(o, "Today", ScreenStyle.TopCenter, new Vector2(0f, -14f), new Vector2(170f, 58f));
        ScreenStyle.Fill(tag, ScreenStyle.Primary, "pill").RaycastTarget = false;
        ScreenStyle.Label(tag, "Text", "Today", ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter).RaycastTarget = false;
        card.todayTag = tag;

        // The veil comes after the label, picture, amount and tag, so it pales them, and before
        // the stamp and the bonus pill, which stay in full colour. It takes no taps.
        var cover = ScreenStyle.FullScreen(o, "Ahead");
        ScreenStyle.Fill(cover, Color.White.WithAlpha(0.4f), "panel", 24f).RaycastTarget = false;
        card.cover = cover;

        var stamp = ScreenStyle.Element(o, "Stamp", ScreenStyle.Center, new Vector2(0f, 6f), new Vector2(96f, 96f));
        var disc = ScreenStyle.Fill(stamp, Claimed, "circle");
        disc.RaycastTarget = false;
        var tick = ScreenStyle.Element(stamp, "Icon", ScreenStyle.Center, Vector2.Zero, new Vector2(64f, 64f));
        var tickImage = ScreenStyle.Fill(tick, Color.White, "icon_check");
        tickImage.PreserveAspect = true;
        tickImage.RaycastTarget = false;
        card.stamp = stamp;

        card.claimedLabel = ScreenStyle.Label(o, "Claimed", DailyRewardCard.ClaimedText, 34, Claimed, bold: true, TextAnchor.MiddleCenter);
        // Exactly the place of the amount label, so the two would overprint if both were visible.
        card.claimedLabel.RectTransform.Place(ScreenStyle.BottomCenter, new Vector2(0f, 30f), new Vector2(size.X - 24f, 50f));

        BonusMarker(o, index, bonus);
        // Comes last so that the card's parts are all in place before a state is applied to them.
        card.Show(DailyRewardDayState.NotYet);
        return card;
    }

    /// <summary>A blue pill on the card's bottom edge with the bonus it pays; a tap takes it.</summary>
    private static void BonusMarker(SceneObject card, int index, DRVideoController bonus)
    {
        var marker = ScreenStyle.Element(card, BonusName, ScreenStyle.BottomCenter, new Vector2(0f, -26f), new Vector2(196f, 64f));
        var pill = ScreenStyle.Fill(marker, ScreenStyle.Secondary, "pill");
        pill.Shadow = true;
        pill.ShadowColor = ScreenStyle.PanelShadow;
        var button = marker.AddComponent<Button>();
        button.TargetGraphic = pill;
        // The lambda captures this call's own index parameter, not the loop's counter, so each
        // pill reports its own day: the one on day 3 passes 2.
        button.OnClick.AddListener(() => bonus.BonusMarkerListner(index));
        var glyph = ScreenStyle.Element(marker, "Icon", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f));
        var image = ScreenStyle.Fill(glyph, Color.White, "icon_play");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The label shows the entry of DRVideoController.Bonus for this day, so the amounts are
        // changed there and not here.
        var label = ScreenStyle.Label(marker, "Text", "+" + DRVideoController.Bonus[index].ToString(CultureInfo.InvariantCulture), ScreenStyle.CaptionSize, Color.White, bold: true, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(left: 52f, right: 12f);
        label.RaycastTarget = false;
        // The pill starts hidden, and as an inactive object it takes no taps until it is
        // activated.
        marker.SetActive(false);
    }
}
