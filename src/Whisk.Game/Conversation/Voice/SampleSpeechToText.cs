using System.Globalization;
using Whisk.Game.Care;
using Whisk.Game.Screens;
using Whisk.Game.Services;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Speech;
using Whisk.Platform.Speech.Voice;
using Whisk.Platform.Ui;

namespace Whisk.Game.Conversation;

/// <summary>
/// The voice input: holding a mic records through the speech recognizer found in the engine's services, and the
/// sentence heard is asked as a question. It also owns the two typed-text fields the screens read. The first one
/// created claims <see cref="instance"/>.
/// </summary>
public sealed class SampleSpeechToText : Component
{
    public const string DefaultLocale = "en-US";
    public const string RecordingPrompt = "Speak any";
    public const string RecordingStartEvent = "Gameplay:RecordingStart";
    public const string NotSetUpMessage = "Voice input is not set up on this computer";
    public const string HeardNothingMessage = "I didn't catch that";
    public const string NoMicrophoneMessage = "No microphone found";
    public const string DecodingPrompt = "Thinking...";
    public const string RecordingHint = "Let go of the mic when you are done";
    public const string DecodingHint = "Making out your words";

    /// <summary>How long a recording that was stopped may take to deliver its sentence before it counts as heard nothing.</summary>
    public const float ResultWaitSeconds = 5f;

    public static SampleSpeechToText? instance;

    /// <summary>The main screen's question field; it also receives the sentence heard.</summary>
    public InputField? inputText;

    /// <summary>The answer screen's follow-up field.</summary>
    public InputField? inputTextResponse;

    /// <summary>Whether a recording shows the listening dialog instead of the pulse ring of the mic.</summary>
    public bool isShowPopupAndroid = true;

    public Toggle? toggleShowPopupAndroid;
    public InputField? inputLocale;
    public Text? txtLocale;
    public Text? txtPitch;
    public Text? txtRate;
    public float pitch = 1f;
    public float rate = 1f;

    /// <summary>Hidden when the voice input starts.</summary>
    public SceneObject? loading;

    /// <summary>The listening dialog shown while recording when <see cref="isShowPopupAndroid"/> is on.</summary>
    public SceneObject? listeningDialog;

    /// <summary>The label of the listening dialog that carries the prompt.</summary>
    public Text? listeningPrompt;

    /// <summary>The listening dialog's smaller line under the prompt.</summary>
    public Text? listeningHint;

    private ISpeechRecognizer? _recognizer;
    private string _locale = DefaultLocale;
    private bool _awaitingResult;

    /// <summary>The recognizer in use; null when none is set up.</summary>
    public ISpeechRecognizer? Recognizer => _recognizer;

    /// <summary>True when a recognizer is set up, so a press can record.</summary>
    public bool IsAvailable => _recognizer is not null;

    /// <summary>True from <see cref="StartRecording"/> to <see cref="StopRecording"/>.</summary>
    public bool IsRecording { get; private set; }

    public string Locale => _locale;

    protected override void Awake()
    {
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        _recognizer = Engine.Services.Find<ISpeechRecognizer>();
        if (_recognizer is null)
        {
            Log.Info("Voice input: no speech recognizer is set up; the mic will say so");
        }
        else
        {
            _recognizer.Final += OnFinal;
        }

        Setting(DefaultLocale);
        loading?.SetActive(false);
        toggleShowPopupAndroid?.SetIsOnWithoutNotify(true);
        OnToggleShowAndroidPopupChanged(true);
        HideListeningDialog();
    }

    protected override void OnDestroy()
    {
        _recognizer?.Final -= OnFinal;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnClickStopSpeak();
        }
    }

    public void Setting(string code)
    {
        _locale = string.IsNullOrWhiteSpace(code) ? DefaultLocale : code.Trim();
        txtLocale?.Content = "Locale: " + _locale;
        txtPitch?.Content = "Pitch: " + pitch.ToString(CultureInfo.InvariantCulture);
        txtRate?.Content = "Rate: " + rate.ToString(CultureInfo.InvariantCulture);
        _recognizer?.Locale = _locale;
    }

    public void StartRecording()
    {
        OnClickStopSpeak();
        Analytics.instance?.LogDesignEvent(RecordingStartEvent);
        if (_recognizer is null)
        {
            Log.Warning("Voice input: a recording was asked for but no speech recognizer is set up");
            return;
        }

        // A new recording makes the last one's missing sentence moot.
        StopWaitingForResult();
        IsRecording = true;
        if (isShowPopupAndroid)
        {
            ShowListeningDialog();
        }

        _recognizer.Start();
        if (!_recognizer.IsListening)
        {
            // Nothing to record from: the press is over before it began, and nothing will be charged.
            IsRecording = false;
            HideListeningDialog();
            Log.Info("Voice input: the recognizer could not listen; the player is told there is no microphone");
            Toast._instance?.ShowText(NoMicrophoneMessage, Toast.OwnDuration);
            GiveBackHomeButton();
        }
    }

    public void StopRecording()
    {
        Log.Info("Stop Recording is calling ");
        if (IsRecording && _recognizer is not null)
        {
            // Armed before the stop: a recognizer may hand its sentence over from inside it.
            _awaitingResult = true;
            InvokeRealtime(NoResult, ResultWaitSeconds);
        }

        IsRecording = false;
        HideListeningDialog();
        _recognizer?.Stop();
        if (_awaitingResult)
        {
            // A recognizer that decodes after the release leaves the player a sign that the words are coming.
            listeningPrompt?.Content = DecodingPrompt;
            listeningHint?.Content = DecodingHint;
            listeningDialog?.SetActive(true);
        }
    }

    /// <summary>A sentence heard: it goes into the question field and is asked as a question.</summary>
    public void OnResultSpeech(string data)
    {
        StopWaitingForResult();
        HideListeningDialog();
        if (string.IsNullOrWhiteSpace(data))
        {
            HeardNothing("the recording ended without a sentence");
            return;
        }

        inputText?.text = data;

        // Affordability was looked at when the mic was pressed; a sentence heard is asked even when the energy has
        // run low since, but the log says whether it was paid for.
        if (EnergyManager.instance is { } energy)
        {
            energy.AnswerQuestion(charged => Log.Info(charged
                ? "Energy is Deducted"
                : "Energy is not Deducted: not enough left for the question, it is asked anyway"));
        }
        else
        {
            Log.Warning("Energy is not Deducted: there is no energy keeper");
        }

        Log.Info("data is send to chatgpt");
        if (chatManager.instance is { } chat)
        {
            chat.ChatGptParameters(data);
        }
        else
        {
            Log.Warning("Voice input: no conversation to ask the sentence heard");
        }
    }

    /// <summary>Stops the voice input's own speech output; the companion stops moving its mouth.</summary>
    public void OnClickStopSpeak()
    {
        chatManager.instance?.animator?.SetBool("isTalking", false);
    }

    public void OnClickSpeak(bool speak, string texts)
    {
        if (speak)
        {
            Log.Info("text is recived to speak" + texts);
            chatManager.instance?.SetTalkingAnimation(true);
        }
        else
        {
            Log.Info("text is recived to speak" + (inputText?.text ?? string.Empty));
        }
    }

    public void onDoneCallback()
    {
        Log.Info("this is calling ");
        chatManager.instance?.SetIdleAnimation(true);
    }

    public void OnClickApply() => Setting(inputLocale?.text ?? DefaultLocale);

    public void OnToggleShowAndroidPopupChanged(bool value) => isShowPopupAndroid = value;

    private void OnFinal(string data)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        OnResultSpeech(data);
    }

    private void NoResult()
    {
        if (!_awaitingResult)
        {
            return;
        }

        if (_recognizer is IVoiceActivity { IsDecoding: true })
        {
            // Still at work on a long recording (a large Whisper model takes its time); it always answers.
            InvokeRealtime(NoResult, ResultWaitSeconds);
            return;
        }

        _awaitingResult = false;
        HideListeningDialog();
        HeardNothing("the recognizer gave no sentence for the recording");
    }

    private void StopWaitingForResult()
    {
        _awaitingResult = false;
        CancelInvoke(NoResult);
    }

    /// <summary>
    /// Nothing understood: the player is told, nothing is asked or charged, and the answer screen gets back the
    /// home button the press put away, so the screen is as it was before the mic was held.
    /// </summary>
    private static void HeardNothing(string why)
    {
        Log.Info("Voice input: " + why);
        Toast._instance?.ShowText(HeardNothingMessage, Toast.OwnDuration);
        GiveBackHomeButton();
    }

    private static void GiveBackHomeButton()
    {
        var ui = UIManager.instance;
        if (UIManager.IsVisible(ui?.responseScreen))
        {
            ui!.responseHandler?.EnableHomeButton();
        }
    }

    private void ShowListeningDialog()
    {
        listeningPrompt?.Content = RecordingPrompt;
        listeningHint?.Content = RecordingHint;
        listeningDialog?.SetActive(true);
    }

    private void HideListeningDialog() => listeningDialog?.SetActive(false);
}
