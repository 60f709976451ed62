using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A convex piece of the navigation mesh: its corners and the name of its area ("Roads", "Walkable").</summary>
public readonly record struct CityNavPolygon(Vector3[] Vertices, string Area);
