namespace Whisk.Platform.Speech;

/// <summary>One speech that reached playback: its identifier, its text and the unscaled time it started.</summary>
public readonly record struct SpokenText(string Id, string Text, double Time);
