using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

/// <summary>The real synthesiser; a machine without libespeak-ng fails these tests with a way to fix it, never skips them.</summary>
internal static class Espeak
{
    public static EspeakTextToSpeech Create()
    {
        Assert.True(
            EspeakTextToSpeech.TryLoadLibrary(EspeakTextToSpeech.DefaultLibraryName, out var reason),
            $"libespeak-ng is needed for the speech tests ({reason}). Run ./whisk test, which installs it, or: apt-get install libespeak-ng1 espeak-ng-data");
        var tts = new EspeakTextToSpeech();
        Assert.True(
            tts.Ready.Wait(TimeSpan.FromSeconds(30)) && tts.Ready.Result,
            $"libespeak-ng loaded but did not start ({tts.FailureReason}). Is espeak-ng-data installed? apt-get install espeak-ng-data");
        return tts;
    }

    /// <summary>A synthesis, given a generous minute; a real one takes well under a second.</summary>
    public static Task<T> Within<T>(Task<T> task) => task.WaitAsync(TimeSpan.FromSeconds(60));

    public static Task Within(Task task) => task.WaitAsync(TimeSpan.FromSeconds(60));
}
