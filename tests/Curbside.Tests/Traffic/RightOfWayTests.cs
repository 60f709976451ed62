/*
 * Checks who may use a junction: cars reserve a way through it, walkers enter and leave its
 * zebras, and each side is refused while the other is in the way. The calls form a sequence on one
 * RightOfWay, so each expected answer rests on the reservations, refusals and releases before it.
 */
using Curbside.Game.Content.City;
using Curbside.Game.Traffic;
using Curbside.Tests.City;

namespace Curbside.Tests.Traffic;

public class RightOfWayTests
{
    /// <summary>
    /// The network is built once and shared, while each test creates its own RightOfWay, so
    /// reservations do not carry over.
    /// </summary>
    private static readonly Lazy<TrafficNetwork> Net = new(() => new TrafficNetwork(CityFixture.Get(42).Layout));

    [Fact]
    public void Ways_that_cross_are_given_one_at_a_time_and_ways_out_of_one_lane_together()
    {
        var net = Net.Value;
        var rules = new RightOfWay(net);
        var g = net.Graph;
        var straight = g.Connections.First(c => c.Turn == TurnKind.Straight && net.Layout.Junctions[c.Junction].ArmCount == 4);
        var crossing = g.Connections.First(c => c.Junction == straight.Junction && net.Conflicts(c.Id, straight.Id));
        // Null when the lane has no other way out, which is why the later steps for car 2 are
        // conditional.
        var sameLane = g.Connections.FirstOrDefault(c => c.FromLane == straight.FromLane && c.Id != straight.Id);

        Assert.True(rules.TryReserve(0, straight.Id));
        Assert.True(rules.TryReserve(0, straight.Id), "asking again for a held way");
        Assert.False(rules.TryReserve(1, crossing.Id));
        if (sameLane is not null) Assert.True(rules.TryReserve(2, sameLane.Id), "the car behind, turning off the same lane");
        rules.Release(0, straight.Id);
        if (sameLane is not null) rules.Release(2, sameLane.Id);
        Assert.True(rules.TryReserve(1, crossing.Id));
        // Only car 1's way is left: the single release was enough for car 0, although it had asked
        // twice.
        Assert.Equal(1, rules.HeldCount(straight.Junction));
    }

    [Fact]
    public void Cars_and_walkers_take_turns_on_a_zebra_and_a_waiting_car_is_not_kept_waiting_by_newcomers()
    {
        var net = Net.Value;
        var rules = new RightOfWay(net);
        var conn = net.Graph.Connections.First(c =>
        {
            // A negative entry means that the way has no zebra on its entry side.
            rules.CrossingsOf(c.Id, out int entry, out _);
            return entry >= 0;
        });
        rules.CrossingsOf(conn.Id, out int zebra, out _);

        Assert.True(rules.TryEnterCrossing(zebra));
        Assert.False(rules.TryReserve(0, conn.Id), "drove onto a zebra with someone on it");
        // The refused car now counts as waiting, so a new walker is turned away even though
        // another is still on the zebra.
        rules.NextFrame();
        Assert.False(rules.TryEnterCrossing(zebra), "a newcomer stepped out in front of the waiting car");
        rules.LeaveCrossing(zebra);
        Assert.True(rules.TryReserve(0, conn.Id));
        // The reservation does not lapse as frames pass; only Release opens the zebra again.
        for (int i = 0; i < 5; i++) rules.NextFrame();
        Assert.False(rules.TryEnterCrossing(zebra), "stepped out while a car holds the way over the zebra");
        rules.Release(0, conn.Id);
        Assert.True(rules.TryEnterCrossing(zebra));
    }
}
