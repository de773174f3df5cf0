using Whisk.Platform.Engine;

namespace Whisk.Game.Proximity;

/// <summary>Marks the garden's ground: where it is, the lawn and its flower beds are drawn instead of a room.</summary>
public sealed class GardenGround : Component
{
}
