using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The gift-box offer: a little present on the floor beside the companion, left for a tired player once the
/// out-of-energy screen has closed and brought back at every start until it is opened. Opening it gives
/// <see cref="RewardCoins"/> coins; hidden, the panel waits off the canvas.
/// </summary>
public sealed class GiftScreens : Component
{
    public const string CompletedEvent = "RewardsAdsForGiftsAreCompleted";
    public const int RewardCoins = 10;

    /// <summary>Off the top of the canvas, where the hidden offer waits.</summary>
    public static readonly Vector3 ParkedPosition = new(278f, 1107f, 0f);

    /// <summary>How fast the glow behind the box breathes, in pulses a second.</summary>
    private const float GlowRate = 0.8f;

    public Button? RewardButton;
    public Image? GlowImage;

    /// <summary>Where the panel stands while it is shown.</summary>
    public Vector3 postion = UIManager.GiftOfferPosition;

    private float _glowClock;

    /// <summary>Grants the offer: coins in, the side buttons' glow lit, the offer taken.</summary>
    public void RewarededVideoComplete()
    {
        // Only an offer that is up can be taken; a second tap as it goes gives nothing more.
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Analytics.instance?.LogDesignEvent(CompletedEvent);
        UIManager.instance?.mainScreenhandler?.EnableAllGlow();

        // The daily calendar's marker is left alone: ten coins here must not cost the player a day's bonus.
        GameCurrencyManager.instance?.AddCoins(RewardCoins);
        UIManager.instance?.DisableGiftScreen();
    }

    /// <summary>The offer asks for no video.</summary>
    public void RewardButtonAds()
    {
    }

    protected override void Awake()
    {
        RewardButton?.OnClick.AddListener(RewarededVideoComplete);
    }

    protected override void Update()
    {
        if (GlowImage is null)
        {
            return;
        }

        _glowClock += Time.UnscaledDeltaTime;
        var pulse = 1f + (0.08f * MathF.Sin(_glowClock * GlowRate * 2f * MathF.PI));
        GlowImage.SceneObject.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    protected override void OnDisable() => SceneObject.LocalPosition = ParkedPosition;
}
