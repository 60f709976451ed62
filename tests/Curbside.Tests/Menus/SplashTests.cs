/*
 * Checks the splash screen: the consent box, the answer it stores and the delay before the
 * continue button works. MenuRun stays on the splash when given that scene name, with one frame
 * already run by its constructor. Two preference keys matter: one records that the box was shown,
 * the other holds the answer and is absent until there is one. Tests about a second start run two
 * games one after the other on the same data folder.
 */
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Tests.Support;

namespace Curbside.Tests.Menus;

public class SplashTests
{
    /// <summary>
    /// The wait follows game time at 60 frames a second, so it ends near frame 180 and stands still
    /// while the time scale is 0.
    /// </summary>
    [Fact]
    public void First_run_shows_the_box_at_once_and_the_continue_button_waits_three_seconds_of_game_time()
    {
        using var m = new MenuRun(SceneNames.Splash);
        var splash = m.Splash;
        Assert.True(splash.GDPRConsentBox!.ActiveSelf);
        // Stored as soon as the box appears, without waiting for an answer.
        Assert.Equal(1, m.Run.Engine.Prefs.GetInt(SplashScreenManager.ShownKey));
        var caption = splash.ContinueButton!.GetComponentInChildren<Curbside.Platform.UI.Label>()!;
        Assert.Equal("Loading..", caption.Text);

        // A press before the delay does nothing; neither does a paused clock bring it nearer.
        splash.ContinueButton.Press();
        m.Run.Engine.Time.TimeScale = 0f;
        m.Step(600);
        Assert.False(splash.ContinueButton.Interactable);
        m.Run.Engine.Time.TimeScale = 1f;
        // These 170 frames and the one from the constructor stay short of 180; the 15 that follow
        // pass it.
        m.Step(2 * 60 + 50);
        Assert.False(splash.ContinueButton.Interactable);
        // No fade means that the early press was dropped and not kept for later.
        Assert.False(m.Run.Engine.Scenes.Fade.IsActive);
        m.Step(15);
        Assert.True(splash.ContinueButton.Interactable);
        Assert.Equal("Tap To Continue", caption.Text);

        splash.ContinueButton.Press();
        Assert.True(m.Run.Engine.Scenes.Fade.IsActive);
        Assert.Equal(Curbside.Platform.Core.Color.White, m.Run.Engine.Scenes.Fade.Color);
        Assert.True(m.Run.Host.StepUntil(() => m.Run.Engine.Scenes.ActiveScene.Name == SceneNames.MainMenu, 200));
        Assert.Equal(0, m.Run.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("accept", 1)]
    [InlineData("decline", 0)]
    public void An_answer_is_stored_the_adverts_are_initialised_again_and_the_box_is_never_offered_again(string answer, int stored)
    {
        // Both runs share this folder, which is how the second one finds the stored answer.
        using var dir = new TempDir();
        using (var first = new MenuRun(SceneNames.Splash, dataDir: dir.Path))
        {
            // Counted before the press, so that lines logged during the boot are left out and
            // exactly one more is expected.
            int before = first.Log.Count(l => l.Contains("Advert networks"));
            var box = first.Splash.GDPRConsentBox!;
            box.Transform.FindDeep(answer == "accept" ? "Accept" : "Decline")!.GameObject.GetComponent<Curbside.Platform.UI.Button>()!.Press();
            // The default of -1 tells a missing answer from a decline, which is stored as 0.
            Assert.Equal(stored, first.Run.Engine.Prefs.GetInt(SplashScreenManager.AcceptedKey, -1));
            Assert.Equal(before + 1, first.Log.Count(l => l.Contains("Advert networks")));
            Assert.False(box.ActiveSelf);
        }
        using var second = new MenuRun(SceneNames.Splash, dataDir: dir.Path);
        Assert.False(second.Splash.GDPRConsentBox!.ActiveSelf);
        Assert.Equal(stored, second.Run.Engine.Prefs.GetInt(SplashScreenManager.AcceptedKey, -1));
    }

    [Fact]
    public void A_run_closed_without_an_answer_is_not_asked_again_and_has_no_answer()
    {
        using var dir = new TempDir();
        // The empty body is the whole first run: it boots, offers the box and closes with nothing
        // pressed.
        using (new MenuRun(SceneNames.Splash, dataDir: dir.Path)) { }
        using var second = new MenuRun(SceneNames.Splash, dataDir: dir.Path);
        Assert.False(second.Splash.GDPRConsentBox!.ActiveSelf);
        Assert.False(second.Run.Engine.Prefs.HasKey(SplashScreenManager.AcceptedKey));
    }

    [Fact]
    public void An_automated_run_never_offers_the_box_nor_records_that_it_did()
    {
        using var m = new MenuRun(SceneNames.Splash, askForConsent: false);
        Assert.False(m.Splash.GDPRConsentBox!.ActiveSelf);
        Assert.False(m.Run.Engine.Prefs.HasKey(SplashScreenManager.ShownKey));
        // 200 frames pass the three seconds, so the continue button works without the box ever
        // having been shown.
        m.Step(200);
        Assert.True(m.Splash.ContinueButton!.Interactable);
    }
}
