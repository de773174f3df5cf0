using System.Numerics;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Rendering;

/// <summary>One small model per prop, built from the cartoon kit's primitives, in the prop's own space (its grip at the origin).</summary>
internal static class PropsRenderer
{
    public static void Draw(ToonKit kit, PropKind kind, in Matrix4x4 m, float age)
    {
    }
}
