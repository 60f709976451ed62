using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.City;

/// <summary>What <see cref="CityBuilder.Build"/> made: the detached root "Map", the navigation mesh and some figures.</summary>
public sealed class CityBuildResult
{
    public required GameObject Root { get; init; }
    public required NavMesh NavMesh { get; init; }
    public int TriangleCount { get; init; }
    public int MeshCount { get; init; }
    public int ColliderCount { get; init; }
}
