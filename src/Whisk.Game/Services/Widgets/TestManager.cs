using Whisk.Platform.Audio;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Widgets;

/// <summary>Debug aids no screen uses: play a bundled clip, and capture a screenshot into the data directory.</summary>
public sealed class TestManager : Component
{
    public const string AudioResourceName = "audio";

    public const string ScreenshotName = "Screen.jpg";

    /// <summary>The clips this component can load by name.</summary>
    public IDictionary<string, AudioClip> resources { get; } = new Dictionary<string, AudioClip>(StringComparer.Ordinal);

    /// <summary>Plays the clip named "audio" once, on this object's audio source.</summary>
    public void LoadFile()
    {
        if (!resources.TryGetValue(AudioResourceName, out var clip))
        {
            Log.Warning($"TestManager has no clip named \"{AudioResourceName}\" to play");
            return;
        }

        var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.Loop = false;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Creates "save/players" in the data directory and captures the screen as "Screen.jpg" there.</summary>
    public void screenshotCaptureAndSave()
    {
        var root = SaveAudioFile.DataDirectory(Engine);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "save", "players"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the save folder in {root}: {ex.Message}");
        }

        var capture = Engine.Services.Find<IScreenCapture>();
        if (capture is null)
        {
            Log.Warning("There is no window to capture a screenshot from");
            return;
        }

        var path = Path.Combine(root, ScreenshotName);
        capture.Capture(path, error =>
        {
            if (error is null)
            {
                Log.Info("Screenshot saved to: " + path);
            }
            else
            {
                Log.Warning($"The screenshot was not saved: {error}");
            }
        });
    }
}
