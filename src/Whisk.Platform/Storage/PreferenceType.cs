namespace Whisk.Platform.Storage;

/// <summary>The type a preference was stored with. Reading it as another type gives the caller's default.</summary>
public enum PreferenceType
{
    Int,
    Float,
    String,
}
