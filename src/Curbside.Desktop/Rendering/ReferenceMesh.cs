using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Meshes;

namespace Curbside.Desktop.Rendering;

/// <summary>The render benchmark's yardstick: 2,000 boxes of 12 triangles in one static mesh, laid out like the boxes case.</summary>
internal static class ReferenceMesh
{
    public const int Boxes = 2000;
    public const int Triangles = Boxes * 12;
    private const float Spacing = 4f;

    private static int Columns => (int)MathF.Ceiling(MathF.Sqrt(Boxes * 1.25f));

    /// <summary>Where the camera looks, as in the boxes case.</summary>
    public static float LookAtZ => 20f + Boxes / (float)Columns * Spacing * 0.45f;

    public static Mesh Build()
    {
        var rng = new Random(3);
        var colors = new[] { new Color(0.86f, 0.78f, 0.63f), new Color(0.67f, 0.35f, 0.27f), new Color(0.55f, 0.59f, 0.67f), new Color(0.39f, 0.63f, 0.59f) };
        var b = new MeshBuilder();
        int columns = Columns;
        for (int i = 0; i < Boxes; i++)
        {
            int cx = i % columns, cz = i / columns;
            float h = 1f + (float)rng.NextDouble() * 5f;
            b.AddBox(new Vector3((cx - columns / 2f) * Spacing, h * 0.5f, 20f + cz * Spacing), new Vector3(2.5f, h, 2.5f), colors[i % colors.Length]);
        }
        return b.ToMesh("BenchmarkReference");
    }
}
