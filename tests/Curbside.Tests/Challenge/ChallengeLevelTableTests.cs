using System.Text;
using Curbside.Game.Challenge;
using Curbside.Game.Content.City;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Navigation;

namespace Curbside.Tests.Challenge;

public class ChallengeLevelTableTests
{
    /// <summary>
    /// How fast a careful driver covers a route in traffic, junctions included (the driver bot, keeping under the
    /// speed limit, averages 7 to 9 m/s on a ride that runs clear), and how long one stand-off in traffic costs: a time
    /// trial must allow its ride at this pace with one such stop.
    /// </summary>
    private const float CarefulMetresPerSecond = 6f;
    private const float StandOffSeconds = 20f;

    /// <summary>
    /// What a ride that leaves behind the client's stop adds: a driver does not turn in the road but drives on and
    /// comes round a block.
    /// </summary>
    private const float ComeRoundMetres = 250f;

    [Fact]
    public void There_is_one_level_for_every_level_button_with_its_own_city()
    {
        var levels = ChallengeLevelTable.Levels;
        Assert.Equal(new GameManager().TotalLevels, levels.Count);
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Number));
        Assert.Equal(levels.Count, levels.Select(l => l.Seed).Distinct().Count());
        Assert.All(levels, l =>
        {
            Assert.False(string.IsNullOrWhiteSpace(l.Brief), $"level {l.Number} has no brief");
            Assert.InRange(l.Fuel, 0f, 1f);
            Assert.InRange(l.Cleanliness, 0f, 100f);
            Assert.InRange(l.TimeOfDay, 0f, 1f);
            Assert.InRange(l.Look, 0, 3);
            Assert.True(l.Xp > 0 && l.Cash > 0);
            Assert.Equal(l.Contract == ContractType.TimeTrials, l.TimeLimit > 0f);
        });
        // The curve rises: later levels pay more.
        Assert.True(levels[^1].Cash > levels[0].Cash && levels[^1].Xp > levels[0].Xp);
    }

    [Fact]
    public void Every_level_names_places_of_its_city_joined_by_roads_and_time_trials_allow_a_careful_drive()
    {
        int mask = NavAreas.MaskOf(NavAreas.Roads);
        var path = new NavMeshPath();
        float previous = 0f;
        foreach (var level in ChallengeLevelTable.Levels)
        {
            var layout = CityGenerator.Generate(level.Seed);
            var mesh = CityNavigation.BuildNavMesh(layout);
            Assert.InRange(level.Spawn, 0, layout.SpawnPoints.Count - 1);
            var pickup = layout.PickupPlaces.Single(p => p.Name == level.Pickup);
            var drop = layout.DropOffPlaces.Single(p => p.Name == level.DropOff);

            var spawn = layout.SpawnPoints[level.Spawn];
            Assert.True(mesh.CalculatePath(spawn.Position, pickup.StopPosition, mask, path)
                && path.Status == NavMeshPathStatus.PathComplete, $"level {level.Number}: no road to the pickup");
            // A straightforward start: the road to the client leaves ahead of the taxi and arrives along the client's lane.
            var first = System.Numerics.Vector3.Normalize(path.GetCorner(1) - path.GetCorner(0));
            var last = System.Numerics.Vector3.Normalize(path.GetCorner(path.CornerCount - 1) - path.GetCorner(path.CornerCount - 2));
            Assert.True(System.Numerics.Vector3.Dot(first, Ahead(spawn.Heading)) > 0.5f, $"level {level.Number}: the pickup lies behind the start");
            Assert.True(System.Numerics.Vector3.Dot(last, Ahead(pickup.StopHeading)) > 0.7f, $"level {level.Number}: the road arrives against the client's lane");
            Assert.True(mesh.CalculatePath(pickup.StopPosition, drop.StopPosition, mask, path)
                && path.Status == NavMeshPathStatus.PathComplete, $"level {level.Number}: no road to the drop-off");
            float route = path.Length;
            if (level.Contract == ContractType.TimeTrials)
            {
                // The ride ends along the drop-off's lane, so the clock never runs while the driver turns round at
                // the kerb, and the limit allows the way a driver actually goes at a careful pace with one stop.
                var leaves = System.Numerics.Vector3.Normalize(path.GetCorner(1) - path.GetCorner(0));
                var arrives = System.Numerics.Vector3.Normalize(path.GetCorner(path.CornerCount - 1) - path.GetCorner(path.CornerCount - 2));
                Assert.True(System.Numerics.Vector3.Dot(arrives, Ahead(drop.StopHeading)) > 0.7f, $"level {level.Number}: the ride arrives against the drop-off's lane");
                float driven = route + (System.Numerics.Vector3.Dot(leaves, Ahead(pickup.StopHeading)) > 0.5f ? 0f : ComeRoundMetres);
                Assert.True(level.TimeLimit >= driven / CarefulMetresPerSecond + StandOffSeconds,
                    $"level {level.Number}: {level.TimeLimit} s for {driven:F0} m");
            }
            if (level.Works)
            {
                var works = ChallengeWorks.Build(layout, mesh, pickup.StopPosition, drop.StopPosition);
                Assert.True(works is not null, $"level {level.Number}: no stretch of the route takes its works");
                // The works stand in a lane of the route itself, within a lane's width of the planned line.
                float off = float.MaxValue;
                for (int i = 1; i < path.CornerCount; i++)
                    off = MathF.Min(off, DistanceToSegment(works!.Transform.Position, path.GetCorner(i - 1), path.GetCorner(i)));
                Assert.True(off < CityLayout.LaneWidth * 1.5f, $"level {level.Number}: works {off:F1} m off the route");
                // On a road with another lane the same way, so passing them needs no oncoming lane.
                var road = layout.Roads.Single(r => r.Rect.Contains(works.Transform.Position.X, works.Transform.Position.Z));
                Assert.True(road.LanesPerDirection >= 2, $"level {level.Number}: works on {road.Name}, one lane each way");
            }
            // Routes grow with the levels (a little slack for the nearest place the city offers).
            Assert.True(route >= previous - 60f, $"level {level.Number}: {route:F0} m after {previous:F0} m");
            previous = route;
        }
    }

    public static TheoryData<string, string> BadRows => new()
    {
        { "<level number=\"1\" car=\"chosen\" />", "row 1 has no \"seed\"" },
        { Row(1).Replace("xp=\"80\"", "xp=\"lots\""), "row 1 has an unreadable \"xp\"" },
        { Row(1).Replace("contract=\"Default\"", "contract=\"Bogus\""), "row 1 has an unreadable \"contract\"" },
        { Row(1).Replace("fuel=\"1\"", "fuel=\"NaN\""), "row 1 has an unreadable \"fuel\"" },
        { Row(2), "row 1 is numbered 2" },
        { "", "no levels" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_table_row_that_cannot_be_read_names_the_row_and_the_field(string rows, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Parse($"<challengeLevels>{rows}</challengeLevels>"));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_table_with_a_document_type_is_refused()
    {
        string text = "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e \"boom\">]><challengeLevels>" + Row(1) + "</challengeLevels>";
        Assert.ThrowsAny<System.Xml.XmlException>(() => Parse(text));
    }

    [Fact]
    public void Stored_level_numbers_out_of_range_play_the_nearest_level()
    {
        Assert.Equal(1, ChallengeLevelTable.For(0).Number);
        Assert.Equal(1, ChallengeLevelTable.For(-5).Number);
        Assert.Equal(30, ChallengeLevelTable.For(31).Number);
        Assert.Equal(7, ChallengeLevelTable.For(7).Number);
        Assert.Null(Parse($"<challengeLevels>{Row(1)}</challengeLevels>")[0].Car);
    }

    private static System.Numerics.Vector3 Ahead(float yaw) =>
        new(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));

    private static float DistanceToSegment(System.Numerics.Vector3 p, System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(System.Numerics.Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var d = p - (a + ab * t);
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    private static IReadOnlyList<ChallengeLevel> Parse(string text) =>
        ChallengeLevelTable.Parse(new MemoryStream(Encoding.UTF8.GetBytes(text)));

    private static string Row(int number) =>
        $"<level number=\"{number}\" seed=\"1\" car=\"chosen\" spawn=\"0\" client=\"A\" look=\"0\" pickup=\"P\" dropOff=\"D\" contract=\"Default\" " +
        "timeLimit=\"0\" failOnTimeout=\"false\" xp=\"80\" cash=\"100\" fuel=\"1\" cleanliness=\"100\" traffic=\"10\" pedestrians=\"10\" " +
        "timeOfDay=\"0\" works=\"false\" police=\"false\" brief=\"b\" />";
}
