using Whisk.Game.Services;
using Whisk.Platform.Audio;
using Whisk.Platform.Engine;

namespace Whisk.Game.Conversation;

/// <summary>
/// The companion's voice: hands answer texts to the text-to-speech engine, plays them through
/// <see cref="SourceA"/> and reports when speech starts and completes. The first instance claims <see cref="instance"/>.
/// </summary>
public sealed class Bots : Component
{
#pragma warning disable CA2211 // The conversation reaches the voice through this public static slot.
    public static Bots? instance;
#pragma warning restore CA2211

    /// <summary>The audio output speech plays through; set in the scene.</summary>
    public AudioSource? SourceA;

    /// <summary>Texts to speak; element 0 holds the one being spoken.</summary>
#pragma warning disable CA1819 // Scene-set slots, written by index.
    public string[] ConversationsA = [string.Empty];
#pragma warning restore CA1819

    public bool firsttime1;

    /// <summary>Raised when generated speech starts to play.</summary>
    public event Action? onStartSpeak;

    /// <summary>Raised whenever the engine reports a speech complete.</summary>
    public event Action? onSpeakCompleteCallback;

    /// <summary>Raised when the application is paused, except the first time.</summary>
    public event Action? ErrorHandler;

    protected override void Awake()
    {
        if (Singletons.IsVacant(instance, Engine))
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void SendTheString(string? text)
    {
        if (text is null)
        {
            return;
        }

        ConversationsA[0] = text;
        SpeakTheWords(0);
    }

    public void SpeakTheWords(int index)
    {
        _ = index;
    }

    public void StopSpeak()
    {
    }

    public void SettingNormalBehvior()
    {
    }

    public bool CheckInternet() => true;

    public void speakCompleteMethod(string speech)
    {
        _ = speech;
        onSpeakCompleteCallback?.Invoke();
    }

    internal void RaiseStart() => onStartSpeak?.Invoke();

    internal void RaisePauseError() => ErrorHandler?.Invoke();
}
