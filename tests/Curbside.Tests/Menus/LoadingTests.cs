/*
 * Follows a level load from the menu button to the running city, and the way back when the build
 * fails. The loops step frames by hand until the active scene changes, with a limit so that a
 * stuck load ends in a failed assertion. The failure case replaces the registered gameplay steps
 * with an iterator that throws partway.
 */
using Curbside.Game.Content;
using Curbside.Game.Jobs;
using Curbside.Game.Menus;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Tests.Menus;

public class LoadingTests
{
    /// <summary>
    /// Relies on the bar's Image being the first child of the loading screen.
    /// </summary>
    private static float Fill(MainMenuManager menu) => menu.LoadingScreen!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.FillAmount;

    [Fact]
    public void Drive_records_the_car_saves_and_the_bar_climbs_through_the_real_build_before_the_city_is_switched_in()
    {
        using var m = new MenuRun();
        var menu = m.Menu;
        menu.OpenFreeMode();
        menu.NextCar();
        menu.NextCar();
        int saves = m.Saves;
        // Pressing the button stores the selection and saves at once, before any frame is stepped.
        menu.NextButton!.Press();
        Assert.Equal(2, m.Stats.SelectedCar);
        Assert.Equal(saves + 1, m.Saves);
        Assert.True(menu.LoadingScreen!.ActiveSelf);

        var fills = new List<float>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Sixty seconds of real time is the limit; if it runs out, the scene name check below
        // fails.
        while (m.Run.Engine.Scenes.ActiveScene.Name == SceneNames.MainMenu && clock.Elapsed.TotalSeconds < 60)
        {
            // Sampled before the step, so the first entry shows the bar before loading has
            // advanced.
            fills.Add(Fill(menu));
            m.Step();
            if (menu.Loading is { Progress: < 0.9f }) Thread.Sleep(1);
        }
        Assert.Equal(SceneNames.Gameplay, m.Run.Engine.Scenes.ActiveScene.Name);
        // Nothing before the two-second wait, then at least four honest fractions on the way, never back.
        Assert.Equal(0f, fills[0]);
        // Two seconds at 60 frames a second are 120 samples.
        Assert.True(fills.Count >= 120, $"{fills.Count} frames");
        // Rounding to three places keeps tiny differences from counting as separate stages, and 0
        // and 1 are left out because they prove no progress in between.
        var distinct = fills.Select(f => MathF.Round(f, 3)).Distinct().Where(f => f > 0f && f < 1f).ToList();
        Assert.True(distinct.Count >= 4, string.Join(", ", distinct));
        // A list equal to its sorted copy never falls, though it may stay level.
        Assert.Equal(fills.OrderBy(f => f), fills);

        // Gives the new scene two frames before its mission manager is looked up and read.
        m.Step(2);
        var mm = m.Run.Engine.FindWithTag(MissionManager.SceneTag)!.GetComponent<MissionManager>()!;
        Assert.Equal(2, mm.SelectedCar);
        Assert.NotNull(mm.Player);
        Assert.Contains(m.Log, l => l.StartsWith("Scene Gameplay loaded in steps over", StringComparison.Ordinal));
        Assert.Equal(0, m.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_challenge_level_chosen_in_the_menu_loads_the_same_way()
    {
        using var m = new MenuRun();
        m.Menu.OpenScreen(MainMenuCanvas.LevelSelectScreen);
        m.Menu.LevelButtons[0].Press();
        m.Menu.LoadLevel();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (m.Run.Engine.Scenes.ActiveScene.Name == SceneNames.MainMenu && clock.Elapsed.TotalSeconds < 60)
        {
            m.Step();
            Thread.Sleep(1);
        }
        m.Step(3);
        Assert.Equal(SceneNames.Gameplay, m.Run.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(Curbside.Game.Core.GameMode.GM_ChallengeMode, Curbside.Game.Core.GameManager.instance!.CurrMode);
        // Challenges are numbered from 1, so the button at index 0 selects 1.
        Assert.Equal(1, m.Stats.SelectedChallenge);
        Assert.Equal(0, m.Run.Engine.ExceptionCount);
    }

    [Fact]
    public void A_city_that_cannot_be_built_shows_an_error_and_goes_back_to_the_menu_with_the_profile_intact()
    {
        using var m = new MenuRun(profile: s => s.Cash = 777);
        // Must come before LoadLevel, so that the load picks up the failing steps.
        m.Run.Engine.Scenes.RegisterSteps(SceneNames.Gameplay, _ => Broken());
        var menu = m.Menu;
        menu.OpenFreeMode();
        menu.LoadLevel();
        // Steps until the back button appears, giving up at the limit of 400, which makes the
        // assertion fail.
        Assert.True(m.Run.Host.StepUntil(() => menu.LoadingBackButton!.GameObject.ActiveSelf, 400));
        Assert.Equal(SceneNames.MainMenu, m.Run.Engine.Scenes.ActiveScene.Name);
        Assert.Contains("could not be built", menu.LoadingStatusText!.Text);
        menu.LoadingBackButton!.Press();
        // Going back hides the loading screen, and the 777 set at the start shows that the failed
        // load cost nothing.
        Assert.False(menu.LoadingScreen!.ActiveSelf);
        Assert.Equal(777, m.Stats.Cash);
        Assert.Contains(m.Log, l => l.Contains("the streets are closed"));
        // A second try goes the same way, without a crash.
        menu.LoadLevel();
        Assert.True(m.Run.Host.StepUntil(() => menu.LoadingBackButton.GameObject.ActiveSelf, 400));
    }

    /// <summary>
    /// As an iterator it runs none of its body until the loader asks for a step. The first request
    /// yields progress 0.3 and the next one throws, so the failure comes in the middle of a load.
    /// </summary>
    private static IEnumerable<SceneLoadStep> Broken()
    {
        yield return SceneLoadStep.Finished("city layout", 0.3f);
        throw new InvalidDataException("the streets are closed");
    }
}
