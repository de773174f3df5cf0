using System.Numerics;

namespace Whisk.Game.Presentation.Companion;

/// <summary>Where one prop of the companion's sits: its object's name, kind, joint, offset and turn in that joint's space, and size.</summary>
public readonly record struct PropPlace(string Name, PropKind Kind, CompanionJoint Joint, Vector3 Offset, Quaternion Rotation, float Scale);
