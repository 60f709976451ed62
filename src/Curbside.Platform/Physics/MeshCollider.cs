using System.Numerics;
using Curbside.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Platform.Physics;

/// <summary>
/// A collider shaped like a mesh (kerbs, ramps, merged city blocks). Each triangle is a shape of its own, so it suits
/// static and kinematic bodies; on a dynamic body it moves but its mass comes from the rigid body alone.
/// Change the mesh and call <see cref="Refresh"/> (or assign <see cref="Mesh"/> again) to rebuild it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; GeometryChanged(); }
    }

    /// <summary>Rebuilds the shapes after the mesh data changed.</summary>
    public void Refresh() => GeometryChanged();

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        var mesh = _mesh;
        if (mesh is null || mesh.Vertices.Length < 3 || mesh.Indices.Length < 3) return;
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(mesh.Vertices[i], toBody);

        int count = mesh.Indices.Length - mesh.Indices.Length % 3;
        var indices = mesh.Indices;
        for (int i = 0; i < count; i++)
        {
            if ((uint)indices[i] >= (uint)verts.Length)
            {
                Engine?.Log.Error($"Mesh collider on '{Name}': index {indices[i]} is outside the {verts.Length} vertices; collider left empty.");
                return;
            }
        }
        // A mirrored object (negative scale) flips the winding; keep the faces pointing outwards.
        bool flip = toBody.GetDeterminant() < 0f;
        int[] tris = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            tris[i] = indices[i];
            tris[i + 1] = flip ? indices[i + 2] : indices[i + 1];
            tris[i + 2] = flip ? indices[i + 1] : indices[i + 2];
        }
        var triangleMesh = new TriangleMesh(verts, tris, true);
        for (int i = 0; i < triangleMesh.Indices.Length; i++) shapes.Add(new MeshTriangleShape(triangleMesh, i, this));
    }
}
