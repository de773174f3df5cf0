namespace Whisk.Platform.Audio;

/// <summary>A playback start seen by the silent backend: which clip, from which object, at what unscaled time.</summary>
public readonly record struct PlayedSound(string ClipName, string SourcePath, double Time, float Volume);
