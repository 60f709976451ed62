using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Platform.Core;

namespace Curbside.Tests.Desktop;

public class GpuMeshCacheTests
{
    [Theory]
    // normal, its bytes as the vertex array reads them (signed, scaled by 127)
    [InlineData(0f, 1f, 0f, 0, 127, 0)]
    [InlineData(-1f, 0f, 0f, -127, 0, 0)]
    [InlineData(0.6f, -0.8f, 0f, 76, -102, 0)]
    // Out of range (an unnormalised normal) is clamped rather than wrapped round to the opposite side.
    [InlineData(2f, -3f, 0.5f, 127, -127, 64)]
    public void A_vertex_is_packed_where_the_vertex_array_reads_it(float nx, float ny, float nz, int bx, int by, int bz)
    {
        var v = new byte[GpuMeshCache.VertexBytes];
        GpuMeshCache.PackVertex(v, new Vector3(1.5f, -2f, 300.25f), new Vector2(0.25f, 12f), new Vector3(nx, ny, nz), new Color(1f, 0.5f, 0f, 0.2f));

        Assert.Equal(new Vector3(1.5f, -2f, 300.25f), new Vector3(BitConverter.ToSingle(v, 0), BitConverter.ToSingle(v, 4), BitConverter.ToSingle(v, 8)));
        Assert.Equal(new Vector2(0.25f, 12f), new Vector2(BitConverter.ToSingle(v, 12), BitConverter.ToSingle(v, 16)));
        Assert.Equal((bx, by, bz, 0), ((sbyte)v[20], (sbyte)v[21], (sbyte)v[22], (int)v[23]));
        Assert.Equal((255, 128, 0, 51), ((int)v[24], (int)v[25], (int)v[26], (int)v[27]));
    }
}
