using Curbside.Platform.Rendering;

namespace Curbside.Platform.Physics;

/// <summary>A static collider shaped like a mesh (kerbs, ramps, merged city blocks).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
