/*
 * Compares three views of the rounded street corners: which corners the layout rounds, how high
 * the solid ground is, and which navigation area covers it. The main test spawns a whole city and
 * probes each arc from both sides, with GroundAt casting a ray for the height and In searching the
 * mesh for the area. The margins Inside and Outside keep the probes clear of the arc itself, where
 * the outlines may differ slightly.
 */
using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Platform.Navigation;
using Curbside.Platform.Physics;
using Curbside.Tests.Physics;

namespace Curbside.Tests.City;

/// <summary>Round kerbs at the street corners: what shows, what is solid and what the navigation mesh calls road agree.</summary>
public class KerbCornerTests
{
    /// <summary>Past the drawn arc by more than the solid outline's widest gap to it (a quarter of a metre).</summary>
    private const float Outside = 0.4f;
    /// <summary>
    /// How far short of the arc, measured along the radius, the pavement probe stands.
    /// </summary>
    private const float Inside = 0.3f;

    [Fact]
    public void Corners_round_where_two_roads_meet_and_stay_square_against_the_outskirts_and_the_service_lots()
    {
        var (city, _) = CityFixture.Get(1);
        var rounded = city.Blocks.SelectMany(b => b.RoundedCorners).ToList();
        // Every inner block has four road corners; the outskirts and the lots take a few away.
        int inner = city.Blocks.Count(b => b.Kind != BlockKind.Outskirts);
        // With 20 inner blocks, for example, 72 to 88 rounded corners pass.
        Assert.InRange(rounded.Count, inner * 4 - 8, inner * 4 + 8);
        Assert.All(city.Blocks.Where(b => b.Kind == BlockKind.Outskirts), b =>
            Assert.All(b.RoundedCorners, c => Assert.False(OnBounds(city, c.Corner), $"corner {c.Corner} on the city's edge is round")));
        foreach (var lot in city.ServiceLots)
            Assert.DoesNotContain(rounded, c => lot.Rect.Overlaps(c.Square, 0.5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void Inside_the_arc_is_solid_walkable_pavement_and_outside_it_open_road(int seed)
    {
        var (city, mesh) = CityFixture.Get(seed);
        var (run, world) = PhysicsScene.Start();
        using var _ = run;
        run.Engine.Spawn(CityBuilder.Build(city, mesh).Root);
        // One step after spawning, so that the colliders are in the physics world before rays are
        // cast.
        run.Step(1);
        int roads = NavAreas.MaskOf(mesh.GetAreaFromName(CityLayout.RoadsArea));
        int walkable = NavAreas.MaskOf(mesh.GetAreaFromName(CityLayout.WalkableArea));

        foreach (var c in city.Blocks.SelectMany(b => b.RoundedCorners))
            for (float a = 0.05f; a < 1f; a += 0.15f)
            {
                // The signs turn the arc into the quarter that faces this corner. Corner and
                // Centre are two-dimensional, with world Z held in Y. Seven probes run from 0.05
                // to 0.95 of the quarter turn, leaving out its very ends.
                float ox = MathF.Sign(c.Corner.X - c.Centre.X), oz = MathF.Sign(c.Corner.Y - c.Centre.Y);
                var dir = new Vector3(ox * MathF.Cos(a * MathF.PI / 2f), 0f, oz * MathF.Sin(a * MathF.PI / 2f));
                var kerbSide = c.Centre3(0f) + dir * (KerbCorner.Radius - Inside);
                var roadSide = c.Centre3(0f) + dir * (KerbCorner.Radius + Outside);

                Assert.Equal(CityLayout.KerbHeight, GroundAt(world, kerbSide), 2);
                Assert.Equal(0f, GroundAt(world, roadSide), 2);
                Assert.True(In(mesh, walkable, kerbSide), $"pavement at {kerbSide} is not walkable");
                // Asked separately because areas could overlap: being walkable does not by itself
                // rule out road.
                Assert.False(In(mesh, roads, kerbSide), $"pavement at {kerbSide} counts as road");
                Assert.True(In(mesh, roads, roadSide), $"road at {roadSide} is not on the Roads area");
            }
    }

    private static float GroundAt(PhysicsWorld world, Vector3 p)
    {
        // Reaches from 5 above the point to 5 below it; finding no ground at all fails the test
        // here.
        Assert.True(world.Raycast(p + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out var hit));
        return hit.Point.Y;
    }

    private static bool In(NavMesh mesh, int mask, Vector3 p)
    {
        // Looks at the plan only and ignores height, trying each polygon of the wanted area in
        // turn.
        for (int i = 0; i < mesh.PolygonCount; i++)
            if ((NavAreas.MaskOf(mesh.GetPolygonArea(i)) & mask) != 0 && mesh.ContainsXZ(i, p.X, p.Z)) return true;
        return false;
    }

    /// <summary>
    /// True within a centimetre of any side of the city's bounds; p.Y is compared with Z.
    /// </summary>
    private static bool OnBounds(CityLayout city, Vector2 p) =>
        MathF.Abs(p.X - city.Bounds.MinX) < 0.01f || MathF.Abs(p.X - city.Bounds.MaxX) < 0.01f ||
        MathF.Abs(p.Y - city.Bounds.MinZ) < 0.01f || MathF.Abs(p.Y - city.Bounds.MaxZ) < 0.01f;
}
