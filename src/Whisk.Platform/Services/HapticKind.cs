namespace Whisk.Platform.Services;

/// <summary>The feel of a haptic pulse, from a tick to a full vibration.</summary>
public enum HapticKind
{
    Selection,
    Light,
    Medium,
    Heavy,
    Success,
    Warning,
    Failure,
    Vibrate,
}
