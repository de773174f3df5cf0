/*
 * Checks how VoiceInput picks a decoder: PocketSphinx when no Whisper model is named, and
 * PocketSphinx again, with a logged reason, when the named model cannot be used. The damaged
 * models are small files written to a temporary directory. The last test points PocketSphinx at a
 * model directory that does not exist, and then no recognizer is created.
 */
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Hosting;
using Whisk.Platform.Speech.Voice;

namespace Whisk.Platform.Tests.Speech.Voice;

public sealed class RecognizerSelectionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-whisper-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WithoutAWhisperModelPocketSphinxListens()
    {
        using var decoder = VoiceInput.CreateDecoder(null, new PocketSphinxOptions());

        Assert.IsType<PocketSphinxDecoder>(decoder);
    }

    /// <summary>No model here is real, so every configured one falls back, each with one line that says why.</summary>
    [Theory]
    [InlineData("missing", "is not there")]
    [InlineData("empty", "is not a ggml Whisper model")]
    [InlineData("text", "is not a ggml Whisper model")]
    [InlineData("ggml-garbage", "has a header no Whisper model has")]
    [InlineData("truncated", "is cut short")]
    public void AMissingOrDamagedWhisperModelFallsBackToPocketSphinxWithOneLogLine(string kind, string why)
    {
        // The "missing" kind has no case below, so nothing is written at this path. The name is
        // the same for each kind, so only the contents decide.
        var path = Path.Combine(_dir, "ggml-base.en.bin");
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, "<html>404 Not Found</html>");
                break;
            case "ggml-garbage":
                // The right first bytes, then a header that claims nothing sensible and ends at once.
                File.WriteAllBytes(path, [0x6c, 0x6d, 0x67, 0x67, 1, 2, 3, 4, 5, 6, 7, 8]);
                break;
            case "truncated":
                // A tiny model's header and the start of its mel filters, then the download stopped.
                int[] header = [0x67676d6c, 51864, 1500, 384, 6, 4, 448, 384, 6, 4, 80, 1, 80, 201];
                // 56 bytes of header and 4,096 zero bytes. On a little-endian machine the first
                // integer gives the same four opening bytes as the garbage case, 6c 6d 67 67, so
                // the file gets past that check and fails later.
                File.WriteAllBytes(path, [.. header.SelectMany(BitConverter.GetBytes), .. new byte[4096]]);
                break;
        }

        using var decoder = VoiceInput.CreateDecoder(path, new PocketSphinxOptions());

        Assert.IsType<PocketSphinxDecoder>(decoder);
        // The log is shared with other tests, but the path holds this test's own temporary
        // directory, so lines from elsewhere do not match.
        var lines = Log.Tail().Where(e => e.Message.Contains(path, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(why, line.Message, StringComparison.Ordinal);
        Assert.Contains("PocketSphinx listens instead", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutItsModelPocketSphinxIsNotOfferedAndSaysWhatToInstall()
    {
        var options = new PocketSphinxOptions { ModelDirectory = Path.Combine(_dir, "nowhere") };

        // The reason has to name what to install, since Create below only returns null and gives
        // its caller no explanation.
        Assert.False(PocketSphinxDecoder.CanLoad(options, out var reason));
        Assert.Contains("pocketsphinx-en-us", reason, StringComparison.Ordinal);
        using var host = new HeadlessHost();
        Assert.Null(VoiceInput.Create(new VoiceSettings(), new AbsentMicrophone("none"), host.Engine.MainThread, options));
    }
}
