using System.Buffers.Binary;
using Whisk.Platform.Audio;
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;

namespace Whisk.Game.Services.Widgets;

/// <summary>
/// Debug aid: dumps a clip's samples to "audioFile.wav" in the data directory as raw signed 16-bit
/// little-endian values, with no header, to inspect what the synthesiser produced.
/// </summary>
public sealed class SaveAudioFile : Component
{
    public const string FileName = "audioFile.wav";

    public AudioClip? clip { get; set; }

    /// <summary>Writes the file and returns its path, or null when there was nothing to write or writing failed.</summary>
    public string? SaveAudio()
    {
        if (clip is null)
        {
            Log.Warning($"SaveAudioFile on '{SceneObject.Path}' has no clip to save");
            return null;
        }

        var directory = DataDirectory(Engine);
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);

            // Read through the copy, which streamed speech clips take as well as whole ones.
            var samples = new float[clip.FrameCount * clip.Channels];
            clip.CopySamples(0, samples);
            File.WriteAllBytes(path, ToPcm16(samples));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the audio file to {path}: {ex.Message}");
            return null;
        }

        Log.Info("Audio file saved to: " + path);
        return path;
    }

    /// <summary>
    /// Each sample times 32767, truncated toward zero. Samples beyond ±1 are clamped first, since a wrapped
    /// 16-bit value would turn a loud peak into a click of the opposite sign.
    /// </summary>
    internal static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * sizeof(short)];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * sizeof(short)), (short)(s * 32767f));
        }

        return bytes;
    }

    /// <summary>The game's data directory, or a folder in the temp directory when the host set none up.</summary>
    internal static string DataDirectory(Engine engine) =>
        engine.Services.Find<DataPaths>()?.Root ?? Path.Combine(Path.GetTempPath(), DataPaths.AppFolder);
}
