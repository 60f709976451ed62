using System.Numerics;

namespace Curbside.Platform.Navigation;

/// <summary>The result of a nearest-point query on a navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh.</summary>
    public Vector3 Position;

    /// <summary>Up direction of the polygon there.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the queried point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Mask bit of the area of the polygon found.</summary>
    public int Mask;

    /// <summary>Index of the polygon found, -1 when nothing was found.</summary>
    public int Polygon;

    /// <summary>True when a point was found.</summary>
    public bool Hit;
}
