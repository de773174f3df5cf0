namespace Whisk.Platform.Audio;

/// <summary>Sees a streamed clip's samples as its writer appends them, on the writer's thread.</summary>
internal interface IAudioClipListener
{
    void OnSamples(ReadOnlySpan<float> samples, int channels);

    void OnComplete();
}
