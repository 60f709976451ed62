using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A street light: the foot of its pole on the pavement and the heading (yaw, degrees) its arm reaches out over the road.</summary>
public readonly record struct StreetLight(Vector3 Position, float ArmHeading, float Height);
