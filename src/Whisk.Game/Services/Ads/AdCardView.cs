using System.Globalization;
using System.Numerics;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Ads;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Ads;

/// <summary>
/// One full-screen house ad card: its countdown ring, its little moving scene, its footer line and its close
/// button. Everything runs on the unscaled clock, so a game paused or slowed under the card never stretches an ad.
/// </summary>
public sealed class AdCardView : AdView
{
    /// <summary>Seconds the card takes to grow in from <see cref="HiddenScale"/>, like the game's other popups.</summary>
    public const double GrowSeconds = 1.0;

    public const float HiddenScale = 0.2f;

    private const double HopSeconds = 0.45;

    private double _shownAt;
    private double _countdown;
    private double _hopAt = double.NegativeInfinity;
    private bool _finished;
    private AdSpot _spot = AdSpot.All[0];
    private Color _propColor = Color.White;

    public AdKind Kind { get; set; }

    public AdSpot Spot => _spot;

    /// <summary>Whole seconds the player still sees on the ring.</summary>
    public int SecondsLeft { get; private set; }

    public bool CountdownDone => _finished;

    public SceneObject? card;
    public Button? closeButton;

    /// <summary>Where the close button sits, from the screen's centre, once the card has grown to full size.</summary>
    public Vector2 closeCorner;
    public Image? ring;
    public Text? seconds;
    public SceneObject? done;
    public Text? title;
    public Text? message;
    public Image? footer;
    public Text? footerText;
    public SceneObject? mira;
    public Image? miraImage;
    public Image[] props = [];
    public Image? dark;

    /// <summary>Footer while the countdown runs, and once it has ended.</summary>
    public string waitingLine = string.Empty;
    public string doneLine = string.Empty;

    /// <summary>Puts the card up for <paramref name="ad"/> with a fresh countdown of <paramref name="countdownSeconds"/>.</summary>
    public void Open(IAdCard ad, double countdownSeconds, AdSpot spot)
    {
        PutUp(ad);
        _spot = spot;
        _propColor = Color.FromHex(spot.PropColor);
        _countdown = double.IsFinite(countdownSeconds) && countdownSeconds > 0 ? countdownSeconds : 0;
        _shownAt = Time.UnscaledTime;
        _hopAt = double.NegativeInfinity;
        _finished = false;
        title?.Content = spot.Title;
        message?.Content = spot.Text;
        for (var i = 0; i < props.Length; i++)
        {
            props[i].SpriteName = spot.Motion == AdMotion.Juggle ? $"{spot.Prop}_{i}" : spot.Prop;
            props[i].SceneObject.SetActive(i == 0 || spot.Motion is AdMotion.Juggle or AdMotion.Hearts);
        }

        dark?.SceneObject.SetActive(spot.Motion == AdMotion.LightsOut);
        SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>A tap on the card itself: the ad hears of it, and Mira gives a little hop so the tap is felt.</summary>
    public void Click()
    {
        if (Ad is not { } ad)
        {
            return;
        }

        _hopAt = Time.UnscaledTime - _shownAt;
        ad.Clicked();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Ad is null)
        {
            return;
        }

        var elapsed = Math.Max(0, Time.UnscaledTime - _shownAt);
        var left = Math.Max(0, _countdown - elapsed);
        SecondsLeft = (int)Math.Ceiling(left - 1e-9);
        var end = left <= 0;
        ring?.FillAmount = end || _countdown <= 0 ? 1f : (float)(left / _countdown);
        ring?.Color = end ? AdLook.Done : AdLook.Accent;
        seconds?.Content = SecondsLeft.ToString(CultureInfo.InvariantCulture);
        seconds?.SceneObject.SetActive(!end);
        done?.SetActive(end);
        footerText?.Content = end ? doneLine : waitingLine;
        footer?.Color = end ? AdLook.Done : AdLook.Waiting;
        footerText?.Color = end ? Color.White : AdLook.Accent;

        var grow = Math.Min(1.0, elapsed / GrowSeconds);
        var eased = (float)(1 - ((1 - grow) * (1 - grow)));
        var scale = new Vector3(HiddenScale + ((1f - HiddenScale) * eased));
        card?.LocalScale = scale;

        // The close button rides the card's corner as it grows, so it never floats beside a card still growing.
        if (closeButton is not null)
        {
            closeButton.SceneObject.LocalScale = scale;
            closeButton.RectTransform.AnchoredPosition = closeCorner * scale.X;
        }
        Animate((float)elapsed);

        if (end && !_finished)
        {
            _finished = true;
            Log.Debug($"House ad card: the {Kind} countdown has ended");
            Ad.CountdownFinished();
        }
    }

    // The scene's pieces are placed from the stage's bottom centre, y up; Mira stands on the floor line.
    private void Animate(float t)
    {
        var hop = (float)(t - _hopAt);
        var lift = hop is >= 0 and < (float)HopSeconds ? MathF.Sin(MathF.PI * hop / (float)HopSeconds) * 70f : 0f;
        var breathe = MathF.Sin(t * 2.4f);
        var sleeping = false;
        if (_spot.Motion == AdMotion.LightsOut)
        {
            // Two seconds of light, two of dark: she naps while it is dark.
            var phase = t % 4f;
            var darkness = phase < 2f ? 0f : Math.Clamp((phase - 2f) * 3f, 0f, 1f) * Math.Clamp((4f - phase) * 3f, 0f, 1f);
            dark?.Color = AdLook.Night.WithAlpha(0.6f * darkness);
            sleeping = darkness > 0.5f;
        }

        if (mira is not null)
        {
            mira.GetRectTransform().AnchoredPosition = new Vector2(0f, AdLook.FloorHeight - 12f + lift + (sleeping ? 0f : breathe * 6f));
            mira.LocalScale = new Vector3(1f + (breathe * 0.012f), 1f - (breathe * 0.012f), 1f);
        }

        miraImage?.SpriteName = sleeping ? AdLook.MiraSleepingSprite : AdLook.MiraSprite;
        for (var i = 0; i < props.Length; i++)
        {
            var (position, scale, alpha) = PropAt(i, t);
            var o = props[i].SceneObject;
            o.GetRectTransform().AnchoredPosition = position;
            o.LocalScale = new Vector3(scale);
            props[i].Color = _propColor.WithAlpha(alpha);
        }
    }

    private (Vector2 Position, float Scale, float Alpha) PropAt(int i, float t)
    {
        var head = AdLook.FloorHeight + AdLook.MiraSize.Y;
        switch (_spot.Motion)
        {
            case AdMotion.Juggle:
            {
                // A cascade: each ball rises from one hand, over her head, down to the other, a third of a
                // throw behind the one before.
                var a = (t * 2.6f) + (i * MathF.PI / 3f);
                return (new Vector2(MathF.Cos(a) * 230f, AdLook.FloorHeight + 170f + (MathF.Abs(MathF.Sin(a)) * 240f)), 1f, 1f);
            }

            case AdMotion.Hearts:
            {
                var p = ((t / 1.8f) + (i / 3f)) % 1f;
                var x = (i - 1) * 110f + (MathF.Sin((t * 3f) + i) * 18f);
                return (new Vector2(x, head - 120f + (p * 200f)), 0.7f + (p * 0.5f), 1f - (p * p));
            }

            case AdMotion.Pulse:
                return (new Vector2(230f, head - 120f), 1f + (MathF.Max(0f, MathF.Sin(t * 4.2f)) * 0.18f), 1f);

            case AdMotion.LightsOut:
                return (new Vector2(-240f, head - 40f + (MathF.Sin(t * 1.6f) * 10f)), 1f, 1f);

            default:
                return (new Vector2(240f, head - 140f + (MathF.Sin(t * 2.2f) * 30f)), 1f + (MathF.Sin(t * 2.2f) * 0.04f), 1f);
        }
    }
}
