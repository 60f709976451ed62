using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A way through a junction from the end of one lane to the start of another, as a short polyline.</summary>
public sealed class LaneConnection
{
    public int Id { get; init; }
    public int FromLane { get; init; }
    public int ToLane { get; init; }
    public int Junction { get; init; }
    public TurnKind Turn { get; init; }
    public Vector3[] Points { get; init; } = Array.Empty<Vector3>();
    public float Length { get; init; }
}
