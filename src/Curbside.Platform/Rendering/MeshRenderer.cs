using Curbside.Platform.Scenes;

namespace Curbside.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>True for parts that never move: the window may merge them into larger batches.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;
}
