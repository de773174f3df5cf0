using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.ChatScreen;

/// <summary>The three dots of the typing indicator, brightening one after another like someone writing.</summary>
public sealed class TypingDots : Component
{
    public const float PeriodSeconds = 1.2f;

    public List<Image> dots = [];

    private float _clock;

    protected override void Update()
    {
        _clock = (_clock + Time.UnscaledDeltaTime) % PeriodSeconds;
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = ((_clock / PeriodSeconds) - (i * 0.2f) + 1f) % 1f;
            var lift = phase < 0.4f ? MathF.Sin(phase / 0.4f * MathF.PI) : 0f;
            dots[i].Color = dots[i].Color.WithAlpha(0.35f + (0.65f * lift));
        }
    }
}
