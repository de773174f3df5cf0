using Raylib_cs;

namespace Whisk.Desktop.Rendering;

/// <summary>What a sprite drawing gets: where (canvas pixels, y down), the tint (alpha included), the element's corner radius and fill.</summary>
internal readonly record struct SpriteArgs(Rectangle Rect, Color Tint, float CornerRadius, float Fill);
