namespace Whisk.Platform.Speech;

/// <summary>
/// Rate, pitch and volume of an utterance as factors of the voice's natural values: 1 is natural, 2 is twice
/// as fast / high / loud. Values outside what the synthesiser can do are clamped when it applies them.
/// </summary>
public readonly record struct SpeechParameters(float Rate, float Pitch, float Volume)
{
    public static SpeechParameters Natural { get; } = new(1f, 1f, 1f);
}
