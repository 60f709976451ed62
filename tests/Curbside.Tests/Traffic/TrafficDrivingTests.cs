/*
 * Places traffic cars by hand on a generated lane network and steps the simulation frame by frame
 * to check how they drive. Each test builds its own TrafficScene, asks LaneIntoCrossroads for a
 * lane and its connections, and puts cars on it with AddCar. The loops record extremes and flags
 * after each step, because a near miss or a brief state would be gone by the time the final
 * asserts run. A loop ends on success or at a frame limit, so a stuck car gives a failed assert
 * instead of a hang.
 */
using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Traffic;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Tests.Traffic;

public class TrafficDrivingTests
{
    [Theory]
    [InlineData(TurnKind.Straight)]
    [InlineData(TurnKind.Right)]
    [InlineData(TurnKind.Left)]
    public void Car_follows_its_lane_and_the_curve_through_a_junction_onto_the_chosen_lane(TurnKind turn)
    {
        using var t = new TrafficScene();
        // The lookup needs a turn to search for even in the Straight case, so Right is passed
        // there and its connection goes unused; the next line picks the straight one.
        var (lane, straight, turning) = t.LaneIntoCrossroads(turn == TurnKind.Straight ? TurnKind.Right : turn);
        int conn = turn == TurnKind.Straight ? straight : turning;
        int exitLane = t.Network.Graph.Connections[conn].ToLane;
        var car = t.AddCar(lane, 20f, conn, speed: 8f);

        bool sawCurve = false, indicated = false, steered = false;
        // The rotation is copied before the first step, so the last comparison can show that the
        // wheel rolled while the car drove.
        var spin = car.Rig!.Wheels[0].Spin;
        var spinStart = spin.LocalRotation;
        var frontWheel = car.Rig.Wheels.First(w => w.Front).Pivot;
        float worst = 0f;
        // Ends once the car is more than 25 m along the exit lane, which leaves it room to
        // straighten up, or after 1800 frames.
        for (int frame = 0; frame < 60 * 30 && !(car.Piece == exitLane && car.Distance > 25f); frame++)
        {
            t.Run.Step();
            // OffPath measures against whichever piece the car is on, so this maximum covers the
            // first lane, the curve and the exit lane alike.
            worst = MathF.Max(worst, t.OffPath(car));
            if (t.Network.IsConnectionPiece(car.Piece)) sawCurve = true;
            indicated |= car.LeftIndicatorOn || car.RightIndicatorOn;
            // Measures how far the wheel's yaw is from 180, so left and right locks count alike
            // across the 0/360 seam: 15 and 345 degrees both give 165 and set the flag, while 5
            // and 355 give 175 and do not. Only a lock of more than 10 degrees counts as steering.
            steered |= MathF.Abs(frontWheel.LocalEulerAngles.Y - 180f) < 170f;
        }

        Assert.True(sawCurve, "never drove the junction curve");
        Assert.Equal(exitLane, car.Piece);
        Assert.True(worst < 0.01f, $"left its path by {worst} m");
        var dir = t.Network.Graph.Lanes[exitLane].Direction;
        // A dot product above 0.99 allows about 8 degrees between the car's heading and the lane.
        Assert.True(Vector3.Dot(car.Transform.Forward, dir) > 0.99f, "not heading along the new lane");
        // Equality checks both directions: a turn must indicate and steer, and going straight on
        // must do neither at any frame.
        Assert.Equal(turn != TurnKind.Straight, indicated);
        Assert.Equal(turn != TurnKind.Straight, steered);
        Assert.NotEqual(spinStart, spin.LocalRotation);
        // The car is on its exit lane by now, so its hold on the junction must have been given
        // back; a hold left behind would show as a count above zero.
        Assert.Equal(0, t.Rules.HeldCount(t.Network.Graph.Connections[conn].Junction));
    }

    [Fact]
    public void Car_keeps_its_distance_behind_a_stopped_car_and_goes_on_when_it_moves()
    {
        using var t = new TrafficScene();
        var (lane, straight, _) = t.LaneIntoCrossroads(TurnKind.Right);
        // The leader stands 40 m ahead of the follower and is halted before the first step, so the
        // follower comes up at 12 to a car that has not moved.
        var leader = t.AddCar(lane, 45f, straight);
        leader.Halted = true;
        var follower = t.AddCar(lane, 5f, straight, speed: 12f);

        float minGap = float.PositiveInfinity;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            t.Run.Step();
            minGap = MathF.Min(minGap, Vector3.Distance(leader.Transform.Position, follower.Transform.Position));
        }
        // Takes 2.2 m off for each car to turn the centre distance into a bumper gap: centres 8.4
        // m apart leave 4 m, inside the accepted range.
        float gap = Vector3.Distance(leader.Transform.Position, follower.Transform.Position) - 2 * 2.2f;
        Assert.True(follower.Speed < 0.05f, $"still rolling at {follower.Speed}");
        Assert.InRange(gap, 0.8f, 6f);
        Assert.True(follower.IsBraking);
        var brake = follower.Rig!.Lamps.First(l => l.Kind == LampKind.Brake);
        // Compares by reference: the renderer must carry the lamp's own On material, not merely
        // one that looks the same.
        Assert.Same(brake.On, brake.Renderer.Material);
        Assert.True(minGap > 4f, $"came within {minGap} m centre to centre");

        leader.Halted = false;
        t.Run.Step(60 * 3);
        Assert.True(follower.Speed > 2f && leader.Speed > 2f, "the queue did not move off");
    }

    [Fact]
    public void Car_stops_for_a_player_body_ahead_and_drives_on_when_it_is_gone()
    {
        using var t = new TrafficScene();
        var (lane, straight, _) = t.LaneIntoCrossroads(TurnKind.Right);
        var car = t.AddCar(lane, 5f, straight, speed: 10f);
        // Gives the point 45 m along the lane, the same figure the bumper gap below is worked out
        // from; moving the taxi means changing both.
        t.Network.Evaluate(lane, 45f, out var p, out _);
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        taxi.Transform.Position = p + new Vector3(0f, 0.8f, 0f);
        taxi.AddComponent<Rigidbody>().IsKinematic = true;
        taxi.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.4f);
        t.Run.Engine.Spawn(taxi);

        t.Run.Step(60 * 10);
        Assert.True(car.Speed < 0.05f);
        // Distance is the car's position along the lane, so 45 minus it is the centre gap, and 2.2
        // comes off for each vehicle: a car stopped at 36 leaves 4.6 m.
        float bumperGap = 45f - car.Distance - 2.2f - 2.2f;
        Assert.InRange(bumperGap, 0.5f, 8f);

        // The taxi is removed only after the stop has been checked, so the speed measured next
        // comes from a car that started again from rest.
        t.Run.Engine.Destroy(taxi);
        t.Run.Step(60 * 3);
        Assert.True(car.Speed > 2f, "did not drive on once the way was clear");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Car_drives_round_a_taxi_standing_in_its_lane_once_the_other_lane_is_clear(bool oncoming)
    {
        using var t = new TrafficScene();
        var (lane, straight, _) = t.LaneIntoCrossroads(TurnKind.Right);
        var car = t.AddCar(lane, 5f, straight, speed: 10f);
        t.Manager.PassAfter = 2f;
        var ln = t.Network.Graph.Lanes[lane];
        TrafficCar? other = null;
        if (oncoming)
        {
            // Picks a lane of the same road that runs within about 26 degrees of the opposite
            // direction. First throws if there is none, so the road found must carry traffic both
            // ways.
            var back = t.Network.Graph.Lanes.First(l => l.RoadId == ln.RoadId && Vector3.Dot(l.Direction, ln.Direction) < -0.9f);
            // Heading towards us, due alongside just as we would pull out.
            other = t.AddCar(back.Id, back.Length - 110f, speed: 11f);
        }
        t.Network.Evaluate(lane, 30f, out var p, out var dir);
        var taxi = new GameObject("Taxi") { Tag = "Player" };
        // Turned to the lane's heading so that the 4.4 m side of the box lies along the lane and
        // the 1.8 m side across it.
        taxi.Transform.SetPositionAndRotation(p + new Vector3(0f, 0.8f, 0f), TrafficManager.YawRotation(dir));
        taxi.AddComponent<Rigidbody>().IsKinematic = true;
        taxi.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.4f);
        t.Run.Engine.Spawn(taxi);

        bool passed = false;
        // Both start at infinity, so without an oncoming car closestOther is never lowered and its
        // assert holds by itself.
        float closest = float.PositiveInfinity, closestOther = float.PositiveInfinity;
        for (int frame = 0; frame < 60 * 20 && !passed; frame++)
        {
            t.Run.Step();
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, taxi.Transform.Position));
            if (other is not null) closestOther = MathF.Min(closestOther, Vector3.Distance(car.Transform.Position, other.Transform.Position));
            // Needs all three at once: still on the starting lane, 15 m beyond the taxi's centre
            // at 30, and no longer passing. The loop stops at the first such frame, so the OffPath
            // check below sees the car just after it has pulled back in.
            passed = car.Piece == lane && car.Distance > 45f && !car.IsPassing;
        }
        Assert.True(passed, "never got past the taxi");
        Assert.True(closest > 2.2f, $"came within {closest} m of the taxi's centre");
        Assert.True(closestOther > 3f, $"came within {closestOther} m of the oncoming car");
        Assert.True(t.OffPath(car) < 0.01f, "not back in its lane");
    }

    [Fact]
    public void Cars_on_crossing_ways_take_turns_through_the_junction()
    {
        using var t = new TrafficScene();
        var g = t.Network.Graph;
        var (laneA, straightA, _) = t.LaneIntoCrossroads(TurnKind.Right);
        int junction = g.Lanes[laneA].ToJunction;
        // A straight way into the same junction from the road to the right.
        int connB = g.Connections.First(c => c.Junction == junction && c.Turn == TurnKind.Straight && t.Network.Conflicts(c.Id, straightA)).Id;
        // The second car must start on the lane this connection leaves from, or it could not take
        // it.
        int laneB = g.Connections[connB].FromLane;
        // Both cars start 14 m short of their own stop distance at the same speed of 8, about 1.75
        // s away, so they reach the junction together and have to be put in order.
        float sA = t.Network.StopDistance(laneA) - 14f, sB = t.Network.StopDistance(laneB) - 14f;
        var a = t.AddCar(laneA, sA, straightA, speed: 8f);
        var b = t.AddCar(laneB, sB, connB, speed: 8f);

        float closest = float.PositiveInfinity;
        bool aThrough = false, bThrough = false, bothHeld = false;
        for (int frame = 0; frame < 60 * 20 && !(aThrough && bThrough); frame++)
        {
            t.Run.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
            // Latched with |= because the first car through may drive on to a later piece before
            // the second one has crossed.
            aThrough |= a.Piece == g.Connections[straightA].ToLane;
            bThrough |= b.Piece == g.Connections[connB].ToLane;
            // Sampled after every step, since two holds at once could last only a few frames.
            bothHeld |= t.Rules.HeldCount(junction) > 1;
        }
        Assert.True(aThrough && bThrough, "a car never got through");
        Assert.False(bothHeld, "both crossing ways were given at once");
        Assert.True(closest > 4f, $"the cars came within {closest} m of each other");
    }

    [Fact]
    public void Car_knocked_by_a_moving_body_comes_to_rest_and_eases_back_onto_a_lane()
    {
        // The knocked car becomes a body moved by physics, so this test needs a floor for it to
        // land and settle on.
        using var t = new TrafficScene(ground: true);
        var (lane, straight, _) = t.LaneIntoCrossroads(TurnKind.Right);
        var car = t.AddCar(lane, 30f, straight);
        car.Halted = true;
        t.Run.Step(5);
        var ln = t.Network.Graph.Lanes[lane];
        // Turns the lane direction a quarter round in the horizontal plane: a lane along (0, 0, 1)
        // gives (1, 0, 0).
        var side = new Vector3(ln.Direction.Z, 0f, -ln.Direction.X);
        var ram = new GameObject("Ram");
        // Starts 5 m to the side and is then sent back along the same line at 14, so it arrives
        // within about 0.36 s, well inside the 90 steps allowed for the hit.
        ram.Transform.Position = car.Transform.Position + side * 5f + new Vector3(0f, 0.8f, 0f);
        var rb = ram.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        ram.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 1.6f);
        t.Run.Engine.Spawn(ram);
        rb.Velocity = -side * 14f;

        // The waits follow the states in order, Knocked, then Rejoining, then Driving, and each
        // starts where the last one ended. The body must be non-kinematic while knocked, so that
        // physics moves it, and kinematic again once the car steers itself back.
        Assert.True(t.Run.Host.StepUntil(() => car.State == TrafficCarState.Knocked, 90), "the hit did not knock the car");
        Assert.False(car.Body!.IsKinematic);
        Assert.True(t.Run.Host.StepUntil(() => car.State == TrafficCarState.Rejoining, 60 * 10), "never came back to the lanes");
        Assert.True(car.Body.IsKinematic);
        Assert.True(t.Run.Host.StepUntil(() => car.State == TrafficCarState.Driving, 60 * 3));
        Assert.True(t.OffPath(car) < 0.01f);
        // Above 0.999 means tilted by less than about 2.6 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f, "not upright on the lane");
        // One hit must count once, even if the two bodies stay in contact over several steps.
        Assert.Equal(1, car.KnockCount);
    }
}
