/*
 * Keeps the fixed values HouseAdsLayout reads while it builds the ad cards and the banner strip,
 * so one edit here reaches both full-screen cards.
 */
using System.Numerics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Ads;

/// <summary>Colours, sizes and sprite names the house ad cards share.</summary>
internal static class AdLook
{
    public const string MiraSprite = "mira_portrait";
    public const string MiraSleepingSprite = "mira_sleeping";
    public const string RingSprite = "countdown_ring";
    public const string CheckSprite = "icon_check";

    public static readonly Color Wall = Color.FromHex("#FBE3CF");
    public static readonly Color Floor = Color.FromHex("#E2B98F");
    public static readonly Color Accent = Color.FromHex("#FF8A5B");
    public static readonly Color Waiting = Color.FromHex("#FFEDE3");
    public static readonly Color Done = Color.FromHex("#7ED957");
    public static readonly Color Night = Color.FromHex("#1E1838");
    public static readonly Color CloseBack = Color.FromHex("#3B2F2F").WithAlpha(0.08f);

    /// <summary>
    /// The width also sets the heading, message and footer widths: 840 centred on a card 936 wide
    /// leaves 48 on each side. The offsets below the stage do not follow its height.
    /// </summary>
    public static readonly Vector2 StageSize = new(840f, 640f);
    public const float FloorHeight = 150f;
    public static readonly Vector2 MiraSize = new(360f, 380f);
    public static readonly Vector2 PropSize = new(130f, 130f);
}
