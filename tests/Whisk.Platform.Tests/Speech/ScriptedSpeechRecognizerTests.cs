using Whisk.Platform.Speech;

namespace Whisk.Platform.Tests.Speech;

public sealed class ScriptedSpeechRecognizerTests
{
    [Fact]
    public void EachListeningTurnHearsTheNextLineWithItsPartials()
    {
        var recognizer = new ScriptedSpeechRecognizer("what is your name", "tell me a joke");
        var heard = new List<string>();
        recognizer.Partial += p => heard.Add($"partial {p}");
        recognizer.Final += f => heard.Add($"final {f}");

        recognizer.Stop();
        recognizer.Start();
        Assert.True(recognizer.IsListening);
        recognizer.Stop();
        recognizer.Start();
        recognizer.Stop();
        recognizer.Start();
        recognizer.Stop();

        Assert.Equal(
            [
                "partial what", "partial what is", "partial what is your", "final what is your name",
                "partial tell", "partial tell me", "partial tell me a", "final tell me a joke",
                "final ",
            ],
            heard);
        Assert.False(recognizer.IsListening);
        Assert.Equal(0, recognizer.Remaining);
    }
}
