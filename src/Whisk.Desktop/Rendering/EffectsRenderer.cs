using System.Numerics;
using Whisk.Game.Presentation.Companion;

namespace Whisk.Desktop.Rendering;

/// <summary>The effects around the companion, each drawn from its age at its object's place.</summary>
internal sealed class EffectsRenderer
{
    public void DrawSolid(ToonKit kit, CompanionEffect effect)
    {
    }

    public void DrawTranslucent(CompanionEffect effect, Vector3 right, Vector3 up, Vector3 light)
    {
    }
}
