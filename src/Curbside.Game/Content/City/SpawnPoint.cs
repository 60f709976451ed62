using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>A place to put a car: on a lane centre, heading along the lane (yaw, degrees).</summary>
public readonly record struct SpawnPoint(Vector3 Position, float Heading, int LaneId);
