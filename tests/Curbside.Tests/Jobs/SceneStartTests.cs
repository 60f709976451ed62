/*
 * Loads a scene whose drop-off points start out visible, steps it once, and checks that they are
 * all hidden and that no drop-off is current.
 */
using System.Numerics;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Jobs;

public class SceneStartTests
{
    /// <summary>Drop-off points may be authored visible; no job has a destination yet, in either mode.</summary>
    [Theory]
    [InlineData(GameMode.GM_Freemode)]
    [InlineData(GameMode.GM_ChallengeMode)]
    public void Drop_off_points_authored_as_shown_are_withdrawn_when_the_scene_starts(GameMode mode)
    {
        using var f = new JobFixture(mode: mode);
        var points = new List<GameObject>();
        f.Load((b, mm) =>
        {
            for (int i = 0; i < 2; i++)
            {
                var p = JobFixture.Point($"DropOff_{i}", new Vector3(300 + 10 * i, 0, 0));
                // Shown explicitly, so the final check cannot pass just because the fixture handed
                // the point over already hidden.
                p.SetActive(true);
                b.Add(p);
                mm.DropOff.Add(p);
                points.Add(p);
            }
        });
        f.Run.Step();
        Assert.All(points, p => Assert.False(p.ActiveSelf));
        Assert.Null(f.Missions.CurrDropOff);
    }
}
