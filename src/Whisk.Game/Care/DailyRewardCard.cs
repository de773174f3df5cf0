using Whisk.Platform.Engine;
using Whisk.Platform.Services.DailyRewards;
using Whisk.Platform.Ui;

namespace Whisk.Game.Care;

/// <summary>
/// One day card of the reward calendar and how it looks in each standing: today's card lit and tagged, the days
/// ahead dimmed, the days taken stamped "Claimed". The bonus marker is the card's eighth child, which
/// <see cref="DRVideoController"/> shows and hides.
/// </summary>
public sealed class DailyRewardCard : Component
{
    public const string ClaimedText = "Claimed";

    public static readonly Color TodayFace = Color.White;
    public static readonly Color AheadFace = Color.FromHex("#F6EFE9");
    public static readonly Color TakenFace = Color.FromHex("#FFF3D1");
    public static readonly Color TodayOutline = Color.FromHex("#FF8A5B");

    public Image? face;
    public Text? dayLabel;
    public Image? picture;
    public Text? amount;
    public SceneObject? todayTag;
    public SceneObject? cover;
    public SceneObject? stamp;
    public Text? claimedLabel;

    public DailyRewardDayState Standing { get; private set; } = DailyRewardDayState.NotYet;

    /// <summary>The bonus marker: the eighth child, when the card has one.</summary>
    public SceneObject? BonusMarker => SceneObject.Children.Count > 7 ? SceneObject.Children[7] : null;

    public void Show(DailyRewardDayState state)
    {
        Standing = state;
        var today = state == DailyRewardDayState.Claimable;
        var taken = state == DailyRewardDayState.Claimed;
        if (face is not null)
        {
            face.Color = today ? TodayFace : taken ? TakenFace : AheadFace;
            face.Outline = today;
            face.OutlineColor = TodayOutline;
            face.OutlineWidth = 8f;
        }

        if (picture is not null)
        {
            picture.Color = Color.White.WithAlpha(taken ? 0.4f : 1f);
        }

        SetShown(todayTag, today);
        SetShown(dayLabel?.SceneObject, !today);
        SetShown(cover, state == DailyRewardDayState.NotYet);
        SetShown(stamp, taken);
        SetShown(claimedLabel?.SceneObject, taken);
        SetShown(amount?.SceneObject, !taken);
    }

    private static void SetShown(SceneObject? element, bool shown)
    {
        if (element is not null && element.ActiveSelf != shown)
        {
            element.SetActive(shown);
        }
    }
}
