using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Menus;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The tour's first stops, as a player meets the game: the splash screen with the consent box (the tour runs on a
/// temporary profile, so the box is offered), the splash waiting to continue, the main menu, the profile, the
/// settings with the keyboard focus showing, the level select with open and locked levels, the garage with a car on
/// the turntable, the tuning panel mid-change, the too-little-cash screen, the loading bar part-way, and the chosen
/// car in the driving scene.
/// </summary>
public static class FrontEndTour
{
    private const int ChosenCar = 3;
    private static (int Cash, int Xp, float PlayTime, int Jobs, int Challenge, int Car) _profile;

    public static IEnumerable<TourStop> Stops()
    {
        yield return new TourStop("splash-consent-box", _ => { }, 20, c => Splash(c)?.GDPRConsentBox?.ActiveInHierarchy == true, 300);
        yield return new TourStop("splash-continue", c =>
        {
            var box = Splash(c)?.GDPRConsentBox;
            box?.Transform.FindDeep("Accept")?.GameObject.GetComponent<Button>()?.Press();
        }, 10, c => Splash(c)?.ContinueButton?.Interactable == true, 600);
        yield return new TourStop("main-menu", c =>
        {
            Splash(c)?.ContinueButton?.Press();
        }, 40, c => Menu(c) is not null && !c.Engine.Scenes.Fade.IsActive, 600);
        yield return new TourStop("menu-profile", c =>
        {
            if (GameManager.instance?.PlayerStats is { } stats)
            {
                _profile = (stats.Cash, stats.CurrentXP, stats.PlayTime, stats.JobsDone, stats.CurrentChallenge, stats.SelectedCar);
                stats.Cash = 2480;
                stats.CurrentXP = 3250;
                stats.PlayTime = 2 * 3600 + 14 * 60 + 37;
                stats.JobsDone = 41;
                stats.CurrentChallenge = 4;
            }
            Menu(c)?.OpenScreen(MainMenuCanvas.ProfileScreen);
        }, 20);
        yield return new TourStop("menu-settings-focus", c =>
        {
            var menu = Menu(c);
            menu?.OpenScreen(MainMenuCanvas.SettingsScreen);
            // As after an arrow key: the focus ring on the sound option that is not chosen.
            var off = menu?.SoundButtons?.Transform.GetChild(0).GameObject.GetComponent<Button>();
            c.Engine.GetSystem<UISystem>().Focus.Focus(off);
        }, 20);
        yield return new TourStop("menu-level-select", c => Menu(c)?.OpenScreen(MainMenuCanvas.LevelSelectScreen), 20);
        yield return new TourStop("garage-turntable", c =>
        {
            var menu = Menu(c);
            if (menu is null) return;
            menu.OpenFreeMode();
            while (menu.CurrentCar != ChosenCar) menu.NextCar();
        }, 40);
        yield return new TourStop("garage-tuning", c =>
        {
            var menu = Menu(c);
            if (menu is null) return;
            menu.OpenCustomizationMenu(true);
            // Mid-change: the sliders moved, previewed on the wheels, nothing paid yet.
            if (menu.FrontWheelAngle is { } f) f.Value = -6f;
            if (menu.RearSuspension is { } r) r.Value = 0.36f;
            c.Engine.GetSystem<UISystem>().Focus.Focus(menu.FrontWheelAngle);
        }, 30);
        yield return new TourStop("garage-not-enough-cash", c =>
        {
            var menu = Menu(c);
            if (menu is null || GameManager.instance?.PlayerStats is not { } stats) return;
            stats.Cash = 120;
            menu.BuyCustomization();
        }, 20);
        yield return new TourStop("loading-bar", c =>
        {
            var menu = Menu(c);
            if (menu is null) return;
            menu.BackToPreviousScreen();
            menu.OpenCustomizationMenu(false);
            menu.LoadLevel();
        }, 1, c => Menu(c)?.Loading is { } op && op.Progress >= 0.3f && op.Progress < 0.8f, 2000);
        yield return new TourStop("drive-chosen-car", _ => { }, 30,
            c => c.Engine.Scenes.ActiveScene.Name == SceneNames.Gameplay
                 && c.Engine.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.GetComponent<Game.View.PlayerCamera>()?.Ready == true, 4000);
        yield return new TourStop("chosen-car-on-the-road", c =>
        {
            // The stops after these expect the profile the tour started with, and the classic cab.
            if (GameManager.instance?.PlayerStats is { } stats)
                (stats.Cash, stats.CurrentXP, stats.PlayTime, stats.JobsDone, stats.CurrentChallenge, stats.SelectedCar) = _profile;
        }, 20);
    }

    private static SplashScreenManager? Splash(TourContext c) => c.Engine.Find(SplashScreen.CanvasName)?.GetComponent<SplashScreenManager>();

    private static MainMenuManager? Menu(TourContext c) => c.Engine.Find(MainMenuCanvas.CanvasName)?.GetComponent<MainMenuManager>();
}
