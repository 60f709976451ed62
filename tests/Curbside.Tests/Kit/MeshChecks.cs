using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Tests.Kit;

/// <summary>Invariants every built mesh must hold, and the signed volume that tells a closed mesh faces outward.</summary>
internal static class MeshChecks
{
    public static void AssertValid(Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        Assert.True(n > 0, $"{mesh.Name}: no vertices");
        Assert.Equal(n, mesh.Normals.Length);
        Assert.Equal(n, mesh.UVs.Length);
        Assert.True(mesh.Colors.Length is 0 || mesh.Colors.Length == n, $"{mesh.Name}: colour count");
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, $"{mesh.Name}: index count {mesh.Indices.Length}");
        foreach (int i in mesh.Indices) Assert.InRange(i, 0, n - 1);
        foreach (var nrm in mesh.Normals) Assert.InRange(nrm.Length(), 0.999f, 1.001f);
        foreach (var v in mesh.Vertices)
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{mesh.Name}: bad vertex");
            Assert.True(v.X >= mesh.BoundsMin.X - 1e-4f && v.Y >= mesh.BoundsMin.Y - 1e-4f && v.Z >= mesh.BoundsMin.Z - 1e-4f);
            Assert.True(v.X <= mesh.BoundsMax.X + 1e-4f && v.Y <= mesh.BoundsMax.Y + 1e-4f && v.Z <= mesh.BoundsMax.Z + 1e-4f);
        }
        // Every triangle is wound so the ordinary cross product of its edges points along its vertex normals:
        // clockwise seen from the front in the game's left-handed axes.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var cross = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"{mesh.Name}: triangle {t / 3} faces inward");
        }
    }

    /// <summary>Signed volume enclosed by the triangles; positive when they face outward.</summary>
    public static float Volume(Mesh mesh)
    {
        double v = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }
}
