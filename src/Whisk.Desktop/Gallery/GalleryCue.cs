namespace Whisk.Desktop.Gallery;

/// <summary>Something a shot does <paramref name="At"/> seconds after its set-up.</summary>
internal sealed record GalleryCue(float At, Action<GalleryStage> Act);
