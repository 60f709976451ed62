/*
 * Steps particle systems through fixed amounts of time and checks their counts, colours, motion
 * and play state. Each test takes a fresh RenderFixture, has Make build and spawn an emitter with
 * the test's own settings, then advances the host and reads the particles back. Sixty host steps
 * make one second, and the expected counts follow from rate, lifetime and that step.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(RenderFixture fx, Action<ParticleSystem> setup)
    {
        var obj = new GameObject("Marker");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.EmissionRate = 10f;
        ps.StartLifetime = 1f;
        // The test's settings replace the defaults above and must be in place before Spawn,
        // because PlayOnAwake takes effect as the object wakes.
        setup(ps);
        fx.Engine.Spawn(obj);
        return ps;
    }

    [Fact]
    public void PlaysOnAwakeStopsAndLetsItsParticlesDie()
    {
        var fx = new RenderFixture();
        var ps = Make(fx, _ => { });
        Assert.True(ps.IsPlaying);
        fx.Host.Steps(60);
        // Ten births a second, each living one second, level off at about ten; the range allows
        // for one falling on the edge of a step.
        Assert.InRange(ps.ParticleCount, 9, 10);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        fx.Host.Steps(30);
        // Half a second after the stop, those born in the last half second before it remain, about
        // five. The next 31 steps carry the youngest past its one second of life.
        Assert.InRange(ps.ParticleCount, 1, 6);
        fx.Host.Steps(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        fx.Host.Steps(30);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void WaitsForPlayWhenNotPlayingOnAwake()
    {
        var fx = new RenderFixture();
        var ps = Make(fx, p => p.PlayOnAwake = false);
        fx.Host.Steps(60);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        fx.Host.Steps(12);
        // 12 steps are 0.2 s, which at 10 a second gives two births.
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void NewStartColourTintsOnlyParticlesBornAfterIt()
    {
        var fx = new RenderFixture();
        // Ten seconds of life outlast the one second simulated, so no white particle dies and
        // their number must still equal the earlier count.
        var ps = Make(fx, p => p.StartLifetime = 10f);
        fx.Host.Steps(30);
        int before = ps.ParticleCount;
        Assert.True(before > 0);
        var gold = new Color(1f, 0.8f, 0.1f, 1f);
        ps.StartColor = gold;
        fx.Host.Steps(30);
        var particles = ps.Particles.ToArray();
        Assert.Equal(before, particles.Count(p => p.Color == Color.White));
        Assert.True(particles.Count(p => p.Color == gold) >= 4);
    }

    [Fact]
    public void OneShotStopsEmittingAfterItsDurationAndEndsWhenEmpty()
    {
        var fx = new RenderFixture();
        var ps = Make(fx, p => { p.Looping = false; p.Duration = 0.5f; p.EmissionRate = 20f; p.StartLifetime = 0.5f; });
        // One step past the 0.5 s duration: births have ended after at most 20 * 0.5 = 10, but
        // living particles keep IsPlaying true until the last one dies.
        fx.Host.Steps(31);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 1, 10);
        fx.Host.Steps(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void FliesAlongTheObjectsForwardAxisAndFallsWithGravity()
    {
        var fx = new RenderFixture();
        var up = Make(fx, p => { p.Radius = 0f; p.ConeAngle = 0f; p.StartSpeed = 2f; p.SpeedVariation = 0f; });
        // A pitch of -90 degrees turns forward to +Y, so with no cone and no speed variation the
        // velocity should be 2 straight up.
        up.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var falling = Make(fx, p => { p.GravityModifier = 1f; p.StartSpeed = 0f; p.StartLifetime = 5f; });
        fx.Host.Steps(30);

        Assert.All(up.Particles.ToArray(), p => Assert.True(p.Velocity.Y > 1.99f && MathF.Abs(p.Velocity.Z) < 1e-3f, $"velocity {p.Velocity}"));
        var oldest = falling.Particles.ToArray().MaxBy(p => p.Age);
        Assert.True(oldest.Position.Y < -0.5f, $"fell to {oldest.Position.Y}");
        Assert.True(falling.Bounds.Contains(oldest.Position));
    }

    [Fact]
    public void KeepsToItsBufferAndStandsStillWhilePaused()
    {
        var fx = new RenderFixture();
        var ps = Make(fx, p => { p.MaxParticles = 5; p.EmissionRate = 100f; p.StartLifetime = 10f; });
        fx.Host.Steps(60);
        // 60 steps at 100 a second would give about 100 particles; the buffer of 5 caps them.
        Assert.Equal(5, ps.ParticleCount);

        var before = ps.Particles.ToArray();
        fx.Engine.Time.TimeScale = 0f;
        fx.Host.Steps(30);
        // Compares whole particles and not just their number, so a change in age or position while
        // time is stopped would fail too.
        Assert.Equal(before, ps.Particles.ToArray());
    }
}
