/*
 * Checks which job points the mission manager shows, how a chase changes its state, and what it
 * times and logs. Each test builds a JobFixture and fills the scene in the Load callback, where a
 * point goes both into the scene (b) and into the manager's own list (mm). After Load the tests
 * set state or step the engine, then read f.Missions, the player stats or the engine log.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;

namespace Curbside.Tests.Jobs;

public class MissionManagerTests
{
    /// <summary>
    /// The rows sit on either side of the limit: 999 points keep the time trial hidden, 1000 show
    /// it. Billboard stays hidden although it is in Pickups, so the name decides what is offered.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void Time_trial_points_are_offered_from_level_one(int xp, bool timeTrialsOffered)
    {
        using var f = new JobFixture(xp);
        GameObject def = null!, timed = null!, other = null!;
        f.Load((b, mm) =>
        {
            def = JobFixture.Point("Pickup_Default_00", Vector3.Zero);
            timed = JobFixture.Point("Pickup_TimeTrials_01", Vector3.Zero);
            other = JobFixture.Point("Billboard", Vector3.Zero);
            foreach (var o in new[] { def, timed, other }) { b.Add(o); mm.Pickups.Add(o); }
        });
        Assert.True(def.ActiveSelf);
        Assert.Equal(timeTrialsOffered, timed.ActiveSelf);
        Assert.False(other.ActiveSelf);
    }

    /// <summary>
    /// A row holds distances along x from the origin, then the indices that may be chosen. The
    /// range runs from 250 to 400, both ends included. In {100, 350} index 1 is the first hit. In
    /// {300, 500, 260} the first hit is index 0, which counts as none, so the outcome varies over
    /// all but the last index: 0 or 1, not the 260 point.
    /// </summary>
    public static TheoryData<float[], int[]> DropOffCases => new()
    {
        { new[] { 300f, 500f, 260f }, new[] { 0, 1 } },
        { new[] { 100f, 350f }, new[] { 1 } },
        { new[] { 100f, 250f }, new[] { 1 } },
        { new[] { 100f, 400f }, new[] { 1 } },
        { new[] { 100f, 249f, 401f }, new[] { 0, 1 } },
        { new[] { 600f }, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(DropOffCases))]
    public void Drop_off_is_the_first_point_in_range_with_index_zero_meaning_none(float[] distances, int[] allowed)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new JobFixture(seed: seed);
            f.Load((b, mm) =>
            {
                for (int i = 0; i < distances.Length; i++)
                {
                    var p = JobFixture.Point($"DropOff_{i}", new Vector3(distances[i], 0, 0));
                    b.Add(p);
                    mm.DropOff.Add(p);
                }
            });
            f.Missions.EnableDropOff_Random();
            int chosen = f.Missions.DropOff.IndexOf(f.Missions.CurrDropOff!);
            Assert.Contains(chosen, allowed);
            Assert.True(f.Missions.CurrDropOff!.ActiveSelf);
            Assert.Single(f.Missions.DropOff, d => d.ActiveSelf);
            seen.Add(chosen);
        }
        // Contains has already rejected other indices, so equal counts prove that each allowed one
        // came up within the twelve seeds.
        Assert.Equal(allowed.Length, seen.Count);
    }

    [Fact]
    public void Chase_withdraws_the_drop_off_or_the_pickups_and_keeps_the_interrupted_state()
    {
        using var f = new JobFixture();
        GameObject drop = null!, pickup = null!;
        f.Load((b, mm) =>
        {
            drop = JobFixture.Point("DropOff_0", new Vector3(300, 0, 0));
            pickup = JobFixture.Point("Pickup_Default_0", Vector3.Zero);
            b.Add(drop);
            b.Add(pickup);
            mm.DropOff.Add(drop);
            mm.Pickups.Add(pickup);
        });
        var mm = f.Missions;
        mm.CurrentPS = PlayerState.PS_PickedUp;
        mm.EnableDropOff_Random();
        // Moves the job timer off zero, so that the later equality shows it standing still during
        // the chase.
        f.Run.Step(30);
        float before = mm.CurrentSeconds;
        Assert.True(before > 0f);

        mm.StartChase(1);
        Assert.Equal(PlayerState.PS_Chase, mm.CurrentPS);
        Assert.False(drop.ActiveSelf);
        Assert.True(pickup.ActiveSelf);
        // A second call during a chase must not store PS_Chase as the previous state, or the
        // interrupted job would be forgotten.
        mm.StartChase(2);
        Assert.Equal(PlayerState.PS_PickedUp, mm.PreviousPS);
        f.Run.Step(30);
        Assert.Equal(before, mm.CurrentSeconds);

        mm.CurrentPS = PlayerState.PS_NoPickup;
        mm.StartChase(1);
        Assert.False(pickup.ActiveSelf);
    }

    [Fact]
    public void Play_time_runs_in_every_state_but_not_while_paused()
    {
        using var f = new JobFixture();
        f.Load((_, _) => { });
        var stats = GameManager.instance!.PlayerStats;
        // Read after Load, so the difference covers the stepped time alone: 60 steps make one
        // second.
        float t0 = stats.PlayTime;
        f.Run.Step(60);
        Assert.Equal(1f, stats.PlayTime - t0, 2);
        Assert.Equal(0f, f.Missions.CurrentSeconds);
        f.Run.Engine.Time.TimeScale = 0f;
        f.Run.Step(60);
        Assert.Equal(1f, stats.PlayTime - t0, 2);
    }

    [Fact]
    public void Free_mode_logs_the_level_start_and_challenge_mode_spawns_and_logs_nothing()
    {
        // The block disposes of this fixture before the challenge one is built. 3500 points give
        // level 3.
        using (var free = new JobFixture(xp: 3500))
        {
            free.Load((_, _) => { });
            Assert.True(free.Run.Engine.Log.Contains("FIREBASE_LEVELSTARTED_3"));
            Assert.Contains(Analytics(free), e => e.Name == "LevelStarted3");
            Assert.Equal(3, free.Missions.LevelOnGameStart);
        }
        using var challenge = new JobFixture(xp: 3500, mode: GameMode.GM_ChallengeMode);
        GameObject pickup = null!;
        challenge.Load((b, mm) =>
        {
            pickup = JobFixture.Point("Pickup_Default_0", Vector3.Zero);
            b.Add(pickup);
            mm.Pickups.Add(pickup);
        });
        Assert.Null(challenge.Missions.Player);
        Assert.False(pickup.ActiveSelf);
        Assert.DoesNotContain(Analytics(challenge), e => e.Name.StartsWith("LevelStarted", StringComparison.Ordinal));
    }

    private static IReadOnlyList<AnalyticsEvent> Analytics(JobFixture f) =>
        ((LocalAnalytics)f.Run.Engine.FindSystem<IAnalyticsClient>()!).Events;
}
