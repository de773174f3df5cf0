namespace Whisk.Game.Presentation.Companion;

/// <summary>What a clip is evaluated at.</summary>
/// <param name="State">The animator's current layer-0 state.</param>
/// <param name="Seconds">How far into the state's clip playback is, in clip seconds (normalised time × length).</param>
/// <param name="Normalized">Normalised time in the state (it keeps counting past 1 in a looping state).</param>
/// <param name="Clock">Unscaled seconds since start: breathing, blinking and other always-on motion run on it.</param>
/// <param name="Voice">The lip-sync value, 0..1; above 0 while speech plays.</param>
public readonly record struct ClipContext(string State, float Seconds, float Normalized, double Clock, float Voice);
