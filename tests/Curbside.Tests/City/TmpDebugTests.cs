/*
 * Prints which blocks, rounded corners, roads, junctions and service lots of the generated city
 * lie near one fixed point; it asserts nothing, so it passes unless the code throws.
 */
using System.Numerics;
using Curbside.Game.Content.City;
using Xunit.Abstractions;
namespace Curbside.Tests.City;
public class TmpDebugTests
{
    private readonly ITestOutputHelper _o;
    public TmpDebugTests(ITestOutputHelper o) => _o = o;
    [Fact]
    public void Dbg()
    {
        var city = CityGenerator.Generate(4);
        var p = new Vector2(349.4f, 786.1f);
        // Corners are tested for every block, not just a block that contains the point, because
        // the inner loop stands outside the if's braces.
        foreach (var b in city.Blocks) { if (b.Rect.Contains(p.X, p.Y, 3)) _o.WriteLine($"block {b.Id} {b.Kind} {b.Rect} lot {b.ServiceLot}"); foreach (var c in b.RoundedCorners) if (Vector2.Distance(c.Corner, p) < 12) _o.WriteLine($"corner {c.Corner} centre {c.Centre}"); }
        foreach (var r in city.Roads) if (r.Rect.Contains(p.X, p.Y, 6)) _o.WriteLine($"road {r.Rect}");
        foreach (var j in city.Junctions) if (j.Rect.Contains(p.X, p.Y, 6)) _o.WriteLine($"junction {j.Rect}");
        foreach (var l in city.ServiceLots) if (l.Rect.Contains(p.X, p.Y, 10)) _o.WriteLine($"lot {l.Kind} {l.Rect}");
    }
}
