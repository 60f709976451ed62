/*
 * Checks rigid bodies in a running engine: contacts, time scale, forces, kinematic pushing,
 * creation and removal, interpolation and bad positions. PhysicsScene supplies the engine run, the
 * physics world and simple boxes; tests then step frames and compare transforms, velocities and
 * contact journals. Frames are 1/60 s long except in the interpolation test, so 60 steps make a
 * second. Where an exact speed matters, gravity and damping are switched off first, as either
 * would change the sum.
 */
using System.Numerics;
using Curbside.Platform.Physics;

namespace Curbside.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Falling_box_lands_on_the_ground_reports_the_ground_once_and_comes_to_rest()
    {
        var (run, _) = PhysicsScene.Start();
        // A variable taken from a tuple cannot itself be declared with using, so this second name
        // is what disposes of the run.
        using var _r = run;
        var ground = PhysicsScene.Ground(run);
        ground.Tag = "Road";
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = PhysicsScene.Box(run, "Crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true, tag: "Obstacle");
        var log = box.AddComponent<ContactRecorder>();

        run.Step(180);
        // Half the height of the 1 m box, so its underside is on the ground.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // The journal holds one entry after three seconds: neither the impact nor lying still may
        // report the contact again or end it.
        Assert.Equal(new[] { "CollisionEnter:Ground" }, log.Journal);
        var c = log.Collisions[0];
        Assert.Equal("Road", c.GameObject.Tag);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        // It hit the ground at about sqrt(2 g 2.5) m/s; the crate's velocity relative to the ground points down.
        Assert.InRange(c.RelativeVelocity.Y, -8f, -5f);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundLog.Journal);
        Assert.Equal("Obstacle", groundLog.Collisions[0].GameObject.Tag);
        // Makes the next part harder: the contact must also end for a body that was asleep when
        // its transform was written.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);

        // Lift it off: the contact ends.
        box.Transform.Position = new Vector3(0, 5, 0);
        run.Step(2);
        Assert.Equal("CollisionExit:Ground", log.Journal[^1]);
    }

    /// <summary>
    /// A time scale of 0 means that no physics steps are run at all, which the step count shows,
    /// and not that steps of zero length are.
    /// </summary>
    [Fact]
    public void Time_scale_zero_stops_every_body_and_one_resumes_them()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        var box = PhysicsScene.Box(run, "Crate", new Vector3(0, 50, 0), Vector3.One, dynamic: true);
        run.Step(10);
        var y = box.Transform.Position.Y;
        long steps = world.StepCount;

        run.Engine.Time.TimeScale = 0f;
        run.Step(60);
        // Compared exactly, as a falling box would move by some amount in even one step.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.Equal(steps, world.StepCount);

        run.Engine.Time.TimeScale = 1f;
        run.Step(1);
        Assert.True(box.Transform.Position.Y < y);
    }

    [Fact]
    public void Writing_the_transform_of_a_dynamic_body_moves_it_and_keeps_its_velocity()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var box = PhysicsScene.Box(run, "Crate", new Vector3(0, 10, 0), Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        run.Step();
        rb.Velocity = new Vector3(3, 0, 0);
        run.Step(30);
        // 30 frames at 3 m/s make 1.5 m.
        Assert.Equal(1.5f, box.Transform.Position.X, 1);

        box.Transform.Position = new Vector3(100, 10, 0);
        run.Step(60);
        // Another second adds 3 m to the new position; a jump mistaken for movement would show in
        // the velocity checked next.
        Assert.Equal(103f, box.Transform.Position.X, 1);
        Assert.Equal(3f, rb.Velocity.X, 3);
    }

    /// <summary>
    /// Impulse divides by the mass, VelocityChange ignores it, and both show in the velocity
    /// without a step. Force acts over time and has to be added again for each frame.
    /// </summary>
    [Fact]
    public void Forces_impulses_and_frozen_rotation_act_as_their_modes_say()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var box = PhysicsScene.Box(run, "Crate", new Vector3(0, 10, 0), Vector3.One, dynamic: true, mass: 2f);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.AngularDamping = 0f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        run.Step();

        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse); // 4 N s on 2 kg
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.Velocity.Y, 3);
        for (int i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector3(0, 0, 2), ForceMode.Force); // 1 m/s² for a second
            run.Step();
        }
        Assert.Equal(1f, rb.Velocity.Z, 1);

        // An off-centre push would spin it, but rotation is frozen.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), box.Transform.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        run.Step(10);
        Assert.Equal(0f, rb.AngularVelocity.Length(), 3);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
    }

    [Fact]
    public void Kinematic_body_following_MovePosition_pushes_a_dynamic_one()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var pusher = PhysicsScene.Box(run, "Pusher", new Vector3(0, 1, 0), new Vector3(2, 2, 1), dynamic: true);
        var prb = pusher.GetComponent<Rigidbody>()!;
        // The box is made with a rigid body and then turned kinematic, so it follows MovePosition
        // and neither falls nor gives way to the crate.
        prb.IsKinematic = true;
        var crate = PhysicsScene.Box(run, "Crate", new Vector3(0, 0.5f, 2), Vector3.One, dynamic: true);
        run.Step(10);

        for (int i = 0; i < 120; i++)
        {
            // Moves 5 cm a frame, or 3 m/s, ending at 119 × 0.05 = 5.95.
            prb.MovePosition(new Vector3(0, 1, i * 0.05f));
            run.Step();
        }
        Assert.True(Vector3.Distance(new Vector3(0, 1, 119 * 0.05f), pusher.Transform.Position) < 1e-4f);
        // Touching the pusher puts the crate's centre at 5.95 + 0.5 + 0.5 = 6.95; the lower limit
        // leaves room for some overlap.
        Assert.True(crate.Transform.Position.Z > 6.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Destroying_an_object_removes_its_body_and_a_new_rigid_body_on_a_static_collider_makes_it_fall()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        var wall = PhysicsScene.Box(run, "Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), dynamic: false);
        // Shows that the ray does hit the wall, without which the miss after its removal would
        // prove nothing.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.All, out _));

        run.Engine.Destroy(wall);
        run.Step();
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.All, out _));
        Assert.Equal(0, world.BodyCount);

        var rock = PhysicsScene.Box(run, "Rock", new Vector3(0, 10, 0), Vector3.One, dynamic: false);
        run.Step(5);
        // A collider without a rigid body is static and hangs in the air.
        Assert.Equal(10f, rock.Transform.Position.Y);
        rock.AddComponent<Rigidbody>();
        run.Step(30);
        // Half a second of free fall is about 1.2 m, which takes the rock from 10 to below 9.
        Assert.True(rock.Transform.Position.Y < 9f);
        // The rigid body takes the place of the static one; a leftover would make the count 2.
        Assert.Equal(1, world.BodyCount);
    }

    /// <summary>
    /// Without interpolation, some of these short frames would show no movement and others a whole
    /// physics step.
    /// </summary>
    [Fact]
    public void Interpolated_body_moves_smoothly_at_a_frame_rate_above_the_step_rate_and_can_still_be_teleported()
    {
        var (run, _) = PhysicsScene.Start();
        using var _r = run;
        var box = PhysicsScene.Box(run, "Crate", new Vector3(0, 10, 0), Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.Interpolate = true;
        run.Step();
        rb.Velocity = new Vector3(6, 0, 0);
        // A second host drives the same engine at 144 frames a second.
        var host = new Curbside.Platform.Hosting.HeadlessHost(run.Engine, 1f / 144f);
        host.Steps(10);

        float last = box.Transform.Position.X;
        // About 4.2 cm a frame; the range of half to one and a half times this rules out standing
        // still as well as a doubled step.
        float expected = 6f / 144f;
        for (int i = 0; i < 144; i++)
        {
            host.Step();
            float x = box.Transform.Position.X;
            Assert.InRange(x - last, expected * 0.5f, expected * 1.5f);
            last = x;
        }

        box.Transform.Position = new Vector3(100, 10, 0);
        host.Steps(144);
        // One second at 6 m/s leads to 106. The range reaches lower because an interpolated
        // transform may trail the body.
        Assert.InRange(box.Transform.Position.X, 105f, 106.1f);
        Assert.Equal(6f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_refused_and_the_body_carries_on()
    {
        var (run, world) = PhysicsScene.Start();
        using var _r = run;
        PhysicsScene.Ground(run);
        var box = PhysicsScene.Box(run, "Crate", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        // Two seconds let the crate land, so it has a settled height to be compared with.
        run.Step(120);
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        run.Step(30);
        // The refused value must not stay in the transform either: it reads the resting height
        // again.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // A ray from above shows that the crate can still be found in the world after the bad
        // write.
        Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, LayerMask.All, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }
}
