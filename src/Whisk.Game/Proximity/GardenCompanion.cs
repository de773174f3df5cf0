using System.Numerics;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>One companion of the garden: who she is, where she stands, how she looks (fur, belly, and the colour of her name tag) and how she talks.</summary>
public sealed record GardenCompanion(string Name, FigureKind Kind, Vector3 Position, Color Body, Color Accent, Color Tag, string Persona);
