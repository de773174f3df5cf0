/*
 * Exercises three small debugging components, SaveAudioFile, TestManager and TestSilence, each
 * added to a bare object in a headless host. StartWithDataDir points the engine's DataPaths at a
 * temporary directory, so files the components write can be read back, and Dispose removes it
 * after the test. Where a component needs a clip, a service or a callback, it is called both
 * without it and with it, and the missing case is checked through the log.
 */
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Audio;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;

namespace Whisk.Game.Tests.Services.Widgets;

public sealed class DebugToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own directory
    /// and cannot see another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "whisk-widgets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory is missing if the test failed before StartWithDataDir created it, and
        // deleting a missing directory throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void SavedAudioIsHeaderlessSixteenBitLittleEndianTruncatedTowardZero()
    {
        using var host = StartWithDataDir();
        var saver = new SceneObject("Saver", host.Engine.Scenes.ActiveScene!).AddComponent<SaveAudioFile>();
        saver.clip = AudioClip.FromSamples("blip", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1.5f, -2f], 22_050);

        var path = saver.SaveAudio();

        Assert.Equal(Path.Combine(_dir, "audioFile.wav"), path);
        // Eight samples make exactly 16 bytes, so a header would fail the comparison. 0.5 × 32767
        // is 16383.5, cut to 16383 (0x3FFF) and stored low byte first as FF 3F; -0.5 becomes
        // -16383, where rounding down would give -16384.
        byte[] expected =
        [
            0x00, 0x00, // 0
            0xFF, 0x3F, // 0.5 -> 16383
            0x01, 0xC0, // -0.5 -> -16383
            0xFF, 0x7F, // 1 -> 32767
            0x01, 0x80, // -1 -> -32767
            0xFF, 0x1F, // 0.25 -> 8191
            0xFF, 0x7F, // beyond full scale is held at full scale
            0x01, 0x80,
        ];
        Assert.Equal(expected, File.ReadAllBytes(path!));
        Assert.True(Log.Contains("Audio file saved to: " + path));
    }

    [Fact]
    public void SavingWithoutAClipOrToAnUnwritablePlaceLogsAndWritesNothing()
    {
        using var host = StartWithDataDir();
        var saver = new SceneObject("Saver", host.Engine.Scenes.ActiveScene!).AddComponent<SaveAudioFile>();

        Assert.Null(saver.SaveAudio());
        Assert.True(Log.Contains("has no clip to save"));

        // The data "directory" is a file, so nothing can be created inside it.
        File.WriteAllText(Path.Combine(_dir, "blocked"), string.Empty);
        host.Engine.Services.Set(new DataPaths(Path.Combine(_dir, "blocked")));
        // A real clip is set, so the null result now comes from the path and not from the missing
        // clip checked above.
        saver.clip = AudioClip.FromSamples("blip", [0.5f], 22_050);
        Assert.Null(saver.SaveAudio());
        Assert.True(Log.Contains("Could not save the audio file"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void LoadFilePlaysTheAudioResourceOnce()
    {
        using var host = StartWithDataDir();
        var backend = new SilentAudioBackend(host.Engine.Time);
        host.Engine.Services.Set<IAudioBackend>(backend);
        var manager = new SceneObject("Tests", host.Engine.Scenes.ActiveScene!).AddComponent<TestManager>();

        // The first call finds no resource under the name and must play nothing; the clip is added
        // only afterwards.
        manager.LoadFile();
        Assert.Empty(backend.Played);
        Assert.True(Log.Contains("no clip named \"audio\""));

        manager.resources["audio"] = AudioClip.Silence("audio", 0.5);
        manager.LoadFile();
        // One second outlasts the 0.5 s clip, so a looping source would still be playing, or would
        // have played twice.
        host.RunFor(1);

        // The welcome line may be heard meanwhile, from the companion; the test object plays its clip once.
        Assert.Equal("audio", Assert.Single(backend.Played, p => p.SourcePath == "Tests").ClipName);
        Assert.False(manager.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void ScreenshotGoesToTheDataDirectoryBesideANewSaveFolder()
    {
        using var host = StartWithDataDir();
        var manager = new SceneObject("Tests", host.Engine.Scenes.ActiveScene!).AddComponent<TestManager>();

        // With no capture service the save folder is still created, so making it does not depend
        // on the screenshot succeeding.
        manager.screenshotCaptureAndSave();
        Assert.True(Directory.Exists(Path.Combine(_dir, "save", "players")));
        Assert.True(Log.Contains("no window to capture"));

        var capture = new FakeCapture();
        host.Engine.Services.Set<IScreenCapture>(capture);
        manager.screenshotCaptureAndSave();
        Assert.Equal(Path.Combine(_dir, "Screen.jpg"), capture.Path);
        Assert.True(Log.Contains("Screenshot saved to: " + capture.Path));
    }

    [Fact]
    public void SilenceTestCallsTheSpeakerOrSaysNothingIsSpeaking()
    {
        using var host = StartWithDataDir();
        var silence = new SceneObject("Silence", host.Engine.Scenes.ActiveScene!).AddComponent<TestSilence>();

        silence.SilenceTest();
        Assert.True(Log.Contains("Nothing is speaking"));

        var calls = 0;
        // Counting the calls shows that the callback runs exactly once per request.
        silence.silenceSpeaker = () => calls++;
        silence.SilenceTest();
        Assert.Equal(1, calls);
    }

    private HeadlessHost StartWithDataDir()
    {
        // The host has to start first, because the data path is set on its engine; tests add their
        // components after this.
        var host = GameHost.Start();
        Directory.CreateDirectory(_dir);
        host.Engine.Services.Set(new DataPaths(_dir));
        return host;
    }

    private sealed class FakeCapture : IScreenCapture
    {
        public string? Path { get; private set; }

        public void Capture(string fullPath, Action<string?> done)
        {
            Path = fullPath;
            // Reports back at once, inside the call, so the log line can be checked without
            // running a frame. The null is what the caller takes as success.
            done(null);
        }
    }
}
