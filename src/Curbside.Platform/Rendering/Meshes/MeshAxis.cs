namespace Curbside.Platform.Rendering.Meshes;

/// <summary>The local axis a round shape (cylinder, capsule) runs along.</summary>
public enum MeshAxis
{
    X,
    Y,
    Z,
}
