using Whisk.Game.Services;
using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Conversation;

/// <summary>
/// The voice input. For now it only carries the typed-text field the send control reads and the stop of its
/// own speech output; recognition comes later.
/// </summary>
public sealed class SampleSpeechToText : Component
{
#pragma warning disable CA2211 // The screens reach the voice input through this public static slot.
    public static SampleSpeechToText? instance;
#pragma warning restore CA2211

    /// <summary>The typed-text field of the voice input; set in the scene.</summary>
    public InputField? inputText;

    /// <summary>The typed follow-up field of the answer screen; set in the scene.</summary>
    public InputField? inputTextResponse;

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

    /// <summary>Stops the voice input's own speech output; it has none yet.</summary>
    public void OnClickStopSpeak()
    {
    }
}
