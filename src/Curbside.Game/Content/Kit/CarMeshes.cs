using Curbside.Platform.Rendering;
using Curbside.Platform.Vehicles;

namespace Curbside.Game.Content.Kit;

/// <summary>The meshes of one car style, built once and shared by every car of that style.</summary>
internal sealed class CarMeshes
{
    public required Mesh Paint { get; init; }
    public required Mesh Trim { get; init; }
    public required Mesh Glass { get; init; }
    public required Mesh Wheel { get; init; }

    /// <summary>Door panels in their pivot's space, by door index (0 FL, 1 FR, 2 RL, 3 RR).</summary>
    public required Mesh[] Doors { get; init; }

    public required Dictionary<LampKind, Mesh> Lamps { get; init; }

    /// <summary>Police light bar halves (left red, right blue); null on other cars.</summary>
    public Mesh? BeaconRed { get; init; }
    public Mesh? BeaconBlue { get; init; }

    /// <summary>Triangles of one whole car (four wheels counted).</summary>
    public int TriangleCount
    {
        get
        {
            int n = Paint.TriangleCount + Trim.TriangleCount + Glass.TriangleCount + Wheel.TriangleCount * 4;
            foreach (var d in Doors) n += d.TriangleCount;
            foreach (var l in Lamps.Values) n += l.TriangleCount;
            n += BeaconRed?.TriangleCount ?? 0;
            n += BeaconBlue?.TriangleCount ?? 0;
            return n;
        }
    }
}
