using System.Numerics;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Ui;

namespace Whisk.Game.Conversation;

/// <summary>
/// Press and hold on a mic: the press records if a question can be paid for, the release stops the recording,
/// and a ring pulses around the mic meanwhile when the listening dialog is off.
/// </summary>
public sealed class SpeechButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string AnswerScreenDesignEvent = "Gameplay:MicontheAnswerscreen";
    public const string AnswerScreenEvent = "MicontheAnswerscreen";
    public const string MainScreenDesignEvent = "Gameplay:MICClicked";

    /// <summary>How far past the pulse's largest scale a loud voice swells the ring, in pulse widths.</summary>
    private const float LevelSwell = 2.5f;

    /// <summary>How fast the ring follows the voice, per second.</summary>
    private const float LevelEase = 12f;

    public SampleSpeechToText? sample;

    /// <summary>The ring that pulses while recording.</summary>
    public SceneObject? effect;

    /// <summary>True for the mic of the answer screen.</summary>
    public bool answerScreen;

    /// <summary>Pulse speed in scale units per second.</summary>
    public float speedEffect = 1f;

    /// <summary>Largest pulse scale.</summary>
    public float scaleEffect = 1.2f;

    public float speed;
    public float scale = 1f;

    /// <summary>Set when the last press was refused; its release is then ignored.</summary>
    public bool notclear;

    private bool _holding;

    protected override void Start()
    {
        speed = speedEffect;
        effect?.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var voice = sample ?? SampleSpeechToText.instance;

        // A locked mic is a dead mic: the press and its release do nothing.
        if (GetComponent<Selectable>() is { IsInteractableInHierarchy: false })
        {
            notclear = true;
            return;
        }

        if (voice is null || !voice.IsAvailable)
        {
            notclear = true;
            Log.Warning("Voice input is not set up: the mic press is ignored and nothing is charged");
            if (Toast._instance is { } toast)
            {
                toast.ShowText(SampleSpeechToText.NotSetUpMessage, Toast.OwnDuration);
            }

            return;
        }

        var affordable = false;
        if (EnergyManager.instance is { } energy)
        {
            energy.AnswerQuestionForMic(ok => affordable = ok);
        }
        else
        {
            Log.Warning("SpeechButton: no energy keeper to ask whether a question can be paid for");
        }

        if (!affordable)
        {
            notclear = true;
            UIManager.instance?.OutOfEnergyScreenEnable();
            return;
        }

        notclear = false;
        UIManager.instance?.responseHandler?.DisableHomeButton();
        UIManager.instance?.toturialsUiHandling?.DisbaleScreen();
        if (!voice.isShowPopupAndroid && effect is not null)
        {
            effect.SetActive(true);
            scale = 1f;
            effect.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (answerScreen)
        {
            Analytics.instance?.LogDesignEvent(AnswerScreenDesignEvent);
            BackendInit.BackendEvent(AnswerScreenEvent);
        }
        else
        {
            Analytics.instance?.LogDesignEvent(MainScreenDesignEvent);
        }

        _holding = true;
        voice.StartRecording();
        if (!voice.IsRecording)
        {
            // The recording could not start (no microphone): the release has nothing to stop.
            _holding = false;
            notclear = true;
            effect?.SetActive(false);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (notclear)
        {
            return;
        }

        EndHold();
    }

    // A mic hidden while held never hears its release; the recording must not run on unseen.
    protected override void OnDisable()
    {
        if (_holding)
        {
            EndHold();
        }
    }

    private void EndHold()
    {
        _holding = false;
        effect?.SetActive(false);
        (sample ?? SampleSpeechToText.instance)?.StopRecording();
    }

    protected override void Update()
    {
        if (effect is not { ActiveInHierarchy: true })
        {
            return;
        }

        if ((sample ?? SampleSpeechToText.instance)?.Recognizer is IVoiceActivity activity)
        {
            // A real microphone: the ring swells with the voice instead of pulsing on its own.
            var target = 1f + (Math.Clamp(activity.InputLevel, 0f, 1f) * (scaleEffect - 1f) * LevelSwell);
            scale += (target - scale) * Math.Min(1f, Time.UnscaledDeltaTime * LevelEase);
            effect.LocalScale = new Vector3(scale, scale, 1f);
            return;
        }

        scale += Time.DeltaTime * speed;
        if (scale > scaleEffect)
        {
            speed = -speedEffect;
        }
        else if (scale < scaleEffect - 0.1f)
        {
            speed = speedEffect;
        }

        effect.LocalScale = new Vector3(scale, scale, 1f);
    }
}
