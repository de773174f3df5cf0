using System.Collections;
using System.Globalization;
using System.Numerics;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Tweening;
using Whisk.Platform.Ui;

namespace Whisk.Game.Screens;

/// <summary>
/// The answer ticker: a strip holding the answer that blinks in at the right edge and slides across, after
/// which the player may drag it. Its start and travel depend on the window's shape.
/// </summary>
public sealed class BulletinResponse : Component
{
    /// <summary>Reference units the strip travels per second when it is wider than the screen.</summary>
    public const float Speed = 350f;

    /// <summary>Seconds a strip narrower than the screen takes to leave.</summary>
    public const float ShortStripSeconds = 4f;

    public const float BlinkSeconds = 0.1f;

    public SceneObject? bulletingPanel;

    /// <summary>The moving strip; its left edge sits at its local x.</summary>
    public SceneObject? content;

    /// <summary>Blinked together with the strip, then left fully opaque.</summary>
    public CanvasGroup? questionContent;

    public Text? textMain;
    public Text? textQuestion;

    /// <summary>Lets the player drag the strip; off while it moves.</summary>
    public ScrollRect? sr;

    /// <summary>The strip's start and travel; chosen from the window's shape each time the ticker is shown.</summary>
    public int screenWidth = 540;

    /// <summary>Window width over height at the last showing.</summary>
    public float ratio;

    /// <summary>The running slide, if any.</summary>
    public Tween? Slide { get; private set; }

    /// <summary>The start and travel for a window of <paramref name="ratio"/> (width over height); <paramref name="current"/> beyond 0.76.</summary>
    public static int WidthForRatio(double ratio, int current) => ratio switch
    {
        < 0.49 => 420,
        <= 0.58 => 540,
        <= 0.65 => 580,
        <= 0.76 => 720,
        _ => current,
    };

    /// <summary>Seconds the slide takes for a strip <paramref name="stripWidth"/> wide on a screen <paramref name="screenPixels"/> wide.</summary>
    public static float SlideSeconds(float stripWidth, int screenPixels) =>
        stripWidth < screenPixels ? ShortStripSeconds : stripWidth / Speed;

    protected override void OnEnable()
    {
        var screen = Screen.For(Engine);
        ratio = (float)screen.Width / screen.Height;
        screenWidth = WidthForRatio((double)screen.Width / screen.Height, screenWidth);
    }

    public void SetBulletinText(string text)
    {
        Log.Info("SetBulletinText");
        if (sr is not null)
        {
            sr.Enabled = false;
        }

        if (content is not null)
        {
            Slide?.Kill();
            content.LocalPosition = new Vector3(screenWidth, 0f, 0f);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bulletin content at {content.LocalPosition}"));
        }

        if (textMain is not null)
        {
            textMain.Content = text ?? string.Empty;
        }
    }

    public void MoveContent(float delay) => StartCoroutine(Reveal(delay));

    public void AnimateText() => MoveContent(0f);

    public void SetBulletinQuestion(string text)
    {
        Log.Info("SetBulletinQuestion");
        if (questionContent is not null)
        {
            questionContent.SceneObject.SetActive(false);
        }

        if (textQuestion is not null)
        {
            textQuestion.Content = text ?? string.Empty;
        }
    }

    /// <summary>Lets the player drag the strip again after <paramref name="time"/> seconds.</summary>
    public void EnabelRect(float time) => Invoke(EnableScroll, time);

    private void EnableScroll()
    {
        if (sr is not null)
        {
            sr.Enabled = true;
        }
    }

    private IEnumerator Reveal(float delay)
    {
        if (questionContent is not null)
        {
            questionContent.SceneObject.SetActive(false);
            questionContent.Alpha = 0f;
        }

        if (content is not null)
        {
            Slide?.Kill();
            var p = content.LocalPosition;
            content.LocalPosition = p with { X = screenWidth };
        }

        bulletingPanel?.SetActive(true);
        yield return new WaitForSeconds(BlinkSeconds);

        SetStripShown(true);
        yield return new WaitForSeconds(BlinkSeconds);

        SetStripShown(false);
        yield return new WaitForSeconds(BlinkSeconds);

        SetStripShown(true);
        if (questionContent is not null)
        {
            questionContent.Alpha = 1f;
        }

        yield return new WaitForSeconds(delay);

        if (content is null)
        {
            yield break;
        }

        var width = content.GetRectTransform().Rect.Width;
        var screenPixels = Screen.For(Engine).Width;
        float target;
        if (width < screenPixels)
        {
            Log.Info("---------------------");
            target = -screenWidth;
        }
        else
        {
            target = screenWidth - width;
        }

        var seconds = SlideSeconds(width, screenPixels);
        Slide = content.TweenLocalMoveX(target, seconds).SetEase(Ease.Linear).SetSnapping();
        EnabelRect(seconds);
    }

    private void SetStripShown(bool shown)
    {
        content?.SetActive(shown);
        questionContent?.SceneObject.SetActive(shown);
    }
}
