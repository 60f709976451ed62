/*
 * Checks the rules that keep a crowd close to the player: where a member may be put down, when it
 * is drawn, and when it is far enough away to be recycled. The placement test asks about sight
 * lines in a small physics scene, while the others call the rules directly with plain positions.
 */
using System.Numerics;
using Curbside.Game.Traffic;
using Curbside.Platform.Rendering;
using Curbside.Tests.Physics;

namespace Curbside.Tests.Traffic;

public class CrowdNearPlayerTests
{
    private static CrowdNearPlayer Crowd() =>
        new(recycleDistance: 250f, respawnMinDistance: 60f, respawnMaxDistance: 200f, drawDistance: 100f, drawSlack: 10f);

    // The player stands at the origin; a building stands 30 m out along +x, a loose (dynamic) box 30 m out along -x.
    public static TheoryData<string, Vector3, bool> Spots => new()
    {
        { "too near, though hidden", new(55f, 0f, 0f), false },
        { "in the band behind the building", new(80f, 0f, 0f), true },
        { "in the band in plain sight", new(0f, 0f, 80f), false },
        { "behind a loose box, which hides nothing", new(-80f, 0f, 0f), false },
        { "in sight but near the band's far edge", new(0f, 0f, 161f), true },
        { "in sight just short of that edge", new(0f, 0f, 159f), false },
        { "beyond the band", new(0f, 0f, 201f), false },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_member_is_moved_only_into_the_band_and_out_of_sight_unless_near_its_far_edge(string spot, Vector3 at, bool accepted)
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Box(run, "Building", new Vector3(30f, 10f, 0f), new Vector3(4f, 20f, 40f), dynamic: false);
        // Without gravity the loose box stays between the player and the tested spot during the
        // step.
        PhysicsScene.Box(run, "Loose", new Vector3(-30f, 2f, 0f), new Vector3(4f, 8f, 8f), dynamic: true).GetComponent<Curbside.Platform.Physics.Rigidbody>()!.UseGravity = false;
        run.Step();
        Assert.True(accepted == Crowd().IsRespawnSpot(world, Vector3.Zero, at), spot);
    }

    [Fact]
    public void Members_are_drawn_near_the_player_with_slack_either_side_of_the_draw_distance()
    {
        var crowd = Crowd();
        var renderer = new MeshRenderer();
        var renderers = new[] { renderer };
        // Passed by reference, this carries the state from one step to the next, so the order of
        // the steps matters: 105 m keeps a shown member shown, while 95 m keeps a hidden one
        // hidden.
        bool shown = true;
        var player = new Vector3(5f, 0f, 5f);
        // Heights do not count; walking out, the member stays drawn up to 110 m; walking back, it shows again inside 90 m.
        var steps = new (float Along, bool Shown)[] { (105f, true), (111f, false), (95f, false), (89f, true), (109f, true) };
        foreach (var (along, expected) in steps)
        {
            // The 40 m of height would change results if it counted: 105 m along would become
            // about 112 m and hide the member too early.
            crowd.UpdateShown(ref shown, renderers, player + new Vector3(along, 40f, 0f), player);
            // The distance is in both tuples only so that a failure shows which step it was.
            Assert.Equal((along, expected), (along, shown));
            Assert.Equal(expected, renderer.Enabled);
        }
        // A draw distance of zero lifts the limit, so the member shows even at 5000 m.
        crowd.DrawDistance = 0f;
        crowd.UpdateShown(ref shown, renderers, player + new Vector3(5000f, 0f, 0f), player);
        Assert.True(shown && renderer.Enabled);
    }

    [Fact]
    public void Members_are_checked_one_a_frame_in_turn_and_only_those_at_the_recycle_distance_are_too_far()
    {
        var crowd = Crowd();
        // The index advances before it is returned, so the first turn goes to member 1 and member
        // 0 follows after the wrap.
        Assert.Equal(new[] { 1, 2, 0, 1 }, Enumerable.Range(0, 4).Select(_ => crowd.NextInTurn(3)));
        Assert.False(crowd.IsTooFar(new Vector3(249f, 500f, 0f), Vector3.Zero));
        // 150 and 200 give exactly 250 on the ground, so the limit itself already counts as too
        // far.
        Assert.True(crowd.IsTooFar(new Vector3(150f, 0f, -200f), Vector3.Zero));
        // Zero switches recycling off.
        crowd.RecycleDistance = 0f;
        Assert.False(crowd.IsTooFar(new Vector3(5000f, 0f, 0f), Vector3.Zero));
    }
}
