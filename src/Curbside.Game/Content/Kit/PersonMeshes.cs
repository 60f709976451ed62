using Curbside.Platform.Rendering;

namespace Curbside.Game.Content.Kit;

/// <summary>The limb meshes of one body shape, shared by every person of that shape.</summary>
internal sealed class PersonMeshes
{
    public required PersonShape Shape { get; init; }
    public required Mesh Pelvis { get; init; }
    public required Mesh Torso { get; init; }
    public required Mesh Head { get; init; }
    public required Mesh ShortHair { get; init; }
    public required Mesh LongHair { get; init; }
    public required Mesh UpperArm { get; init; }
    public required Mesh Forearm { get; init; }
    public required Mesh Thigh { get; init; }
    public required Mesh Shin { get; init; }
    public required Mesh Skirt { get; init; }
}
