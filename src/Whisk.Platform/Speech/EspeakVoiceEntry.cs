namespace Whisk.Platform.Speech;

/// <summary>A voice of the installed espeak-ng data: its identifier ("gmw/en"), name, gender and languages with their priority (lower is better).</summary>
internal sealed record EspeakVoiceEntry(string Identifier, string Name, VoiceGender Gender, IReadOnlyList<(string Language, int Priority)> Languages);
