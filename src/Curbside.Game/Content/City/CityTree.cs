using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A tree: its foot, its height and the radius of its crown.</summary>
public readonly record struct CityTree(Vector3 Position, float Height, float CrownRadius, float Shade);
