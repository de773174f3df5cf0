namespace Whisk.Desktop.Gallery;

/// <summary>
/// One picture of the gallery: what to set up on the stage, what to do later on (a trigger that follows, the
/// "rise" after a fall), and how many seconds after the set-up the picture is taken.
/// </summary>
internal sealed record GalleryShot(string Name, float At, Action<GalleryStage> Setup, IReadOnlyList<GalleryCue>? Cues = null)
{
    /// <summary>True for the shots that show the companion as she stands on a plain main screen (the reference).</summary>
    public bool IsReference => Name == CompanionGallery.IdleName;
}
