namespace Whisk.Platform.Speech;

/// <summary>The gender a voice is asked for; the values are espeak-ng's own.</summary>
public enum VoiceGender
{
    Unknown = 0,
    Male = 1,
    Female = 2,
    Neutral = 3,
}
