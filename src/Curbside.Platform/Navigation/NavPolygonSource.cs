using System.Numerics;

namespace Curbside.Platform.Navigation;

/// <summary>
/// One convex polygon handed to the mesh: its corners in order (either winding) and its area index.
/// Corners should lie in one plane; the mesh reads heights from that plane.
/// </summary>
public readonly record struct NavPolygonSource(Vector3[] Vertices, int Area);
