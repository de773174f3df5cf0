using Whisk.Game.Screens;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services.Consent;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Consent;

/// <summary>
/// Draws the consent service's forms: the first ask (Accept or Decline) and the privacy options, where the player
/// sees the choice made so far and may change it or leave it as it is. The service asks from a background thread;
/// the form changes only on the main thread, and each ask gets exactly one answer. Escape never picks for the
/// player: on the privacy options it leaves with the earlier choice kept, like the keep button; on the first ask,
/// which has no neutral way out, it does nothing (and nothing under the form hears it either).
/// </summary>
public sealed class ConsentFormOverlay : Component, IConsentFormPresenter
{
    private Action<ConsentChoice>? _choose;

    public SceneObject? form;
    public SceneObject? card;
    public Text? title;
    public Text? message;
    public SceneObject? current;
    public Text? currentText;
    public Button? acceptButton;
    public Button? declineButton;
    public Button? keepButton;

    /// <summary>The form on screen, or null while none is.</summary>
    public ConsentFormKind? Kind { get; private set; }

    public void Present(ConsentFormKind kind, ConsentChoice current, Action<ConsentChoice> choose)
    {
        ArgumentNullException.ThrowIfNull(choose);
        if (Engine.MainThread.IsMainThread)
        {
            PresentNow(kind, current, choose);
        }
        else
        {
            Engine.MainThread.Post(() => PresentNow(kind, current, choose));
        }
    }

    /// <summary>The Accept button.</summary>
    public void Accept() => Answer(ConsentChoice.Accepted);

    /// <summary>The Decline button.</summary>
    public void Decline() => Answer(ConsentChoice.Declined);

    /// <summary>The privacy options' way out: the earlier choice stays.</summary>
    public void Keep() => Answer(ConsentChoice.None);

    protected override void Awake()
    {
        if (Engine.Services.Find<IConsentFormPresenter>() is ConsentFormOverlay claimed && !ReferenceEquals(claimed, this)
            && !claimed.IsDestroyed && !claimed.SceneObject.IsDestroyed && ReferenceEquals(claimed.Engine, Engine))
        {
            SceneObject.Destroy();
            return;
        }

        // A stand-in the host put on the engine before the scene was built (a test's recorder) keeps the slot.
        if (Engine.Services.Find<IConsentFormPresenter>() is { } standIn and not ConsentFormOverlay)
        {
            Log.Info($"Consent forms are drawn by {standIn.GetType().Name}, which was there first");
            return;
        }

        Engine.Services.Set<IConsentFormPresenter>(this);
    }

    protected override void OnDestroy() => Engine.Services.Remove<IConsentFormPresenter>(this);

    protected override void Start()
    {
        if (ReferenceEquals(Engine.Services.Find<IConsentFormPresenter>(), this))
        {
            Engine.Scenes.DontDestroyOnLoad(SceneObject);
        }
    }

    private void PresentNow(ConsentFormKind kind, ConsentChoice choice, Action<ConsentChoice> choose)
    {
        if (IsDestroyed || SceneObject.IsDestroyed || form is null)
        {
            Log.Warning("Consent form asked for after its overlay was removed; the earlier choice stays");
            choose(ConsentChoice.None);
            return;
        }

        // The service asks one form at a time; should a second ask come anyway, the first ends unanswered.
        if (_choose is not null)
        {
            Log.Warning("Consent form asked for while one is showing; the first one closes unanswered");
            Answer(ConsentChoice.None);
        }

        _choose = choose;
        Kind = kind;
        var privacy = kind == ConsentFormKind.PrivacyOptions;
        title?.Content = privacy ? ConsentFormLayout.PrivacyTitle : ConsentFormLayout.ConsentTitle;
        message?.Content = privacy ? ConsentFormLayout.PrivacyMessage : ConsentFormLayout.ConsentMessage;
        currentText?.Content = ConsentFormLayout.CurrentLine(choice);
        current?.SetActive(privacy);
        keepButton?.SceneObject.SetActive(privacy);
        card?.GetRectTransform().SetSize(ConsentFormLayout.CardSize.X, ConsentFormLayout.CardHeight(privacy));
        foreach (var button in new[] { acceptButton, declineButton })
        {
            if (button is not null)
            {
                var rect = button.RectTransform;
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = ConsentFormLayout.ButtonsHeight(privacy) };
            }
        }

        if (privacy && keepButton is not null)
        {
            EscapeCloses.Press(form, keepButton);
        }
        else
        {
            EscapeCloses.Run(form, static () => { });
        }

        // Like an ad card, the form takes the keyboard from any field under it.
        Engine.Ui.Focused?.DeactivateInputField();
        form.SetActive(true);
    }

    private void Answer(ConsentChoice choice)
    {
        if (_choose is not { } choose)
        {
            return;
        }

        _choose = null;
        Kind = null;
        form?.SetActive(false);
        Log.Info($"Consent form answered: {choice}");
        choose(choice);
    }
}
