/*
 * Builds five modal cards in code, one method for each. Every builder follows the same path: it
 * makes a panel and card, puts the menu component on the panel, hands that component the labels it
 * will refresh, wires the buttons and returns the panel root. Nothing is kept here, so the caller
 * has to store the returned object where PlayerUI can show and hide it. Buttons call the menu
 * component, except where PlayerUI must change the HUD, sound or clock itself, as for resume and
 * the two revives. Text is measured down from the card's top edge and buttons up from its bottom
 * edge, so the two groups keep their distance from their own edge when a card's height changes.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// Authors the in-game menus of the driving screen: the pause, crash, road refuel, station refuel and car-wash
/// panels, each with its component and ordinary toolkit buttons that carry their keys. Prices on the buttons come
/// from the components' own constants.
/// </summary>
public static class MenuPanels
{
    /// <summary>
    /// These keys are shared by the panels, so Enter pays on the crash, refuel and wash cards
    /// alike. Within one panel each key is used once; a new button needs a key its own card does
    /// not use yet.
    /// </summary>
    public const Key PayKey = Key.Enter;
    public const Key AdvertKey = Key.V;
    public const Key RestartKey = Key.Backspace;
    public const Key CloseKey = Key.Escape;
    public const Key MainMenuKey = Key.M;

    public static GameObject BuildPause(PlayerUI ui, GameObject root)
    {
        // PauseMenu.Awake passes the labels to LevelFigures, which keeps the reference for good.
        // They must therefore be assigned before Awake runs, or that figure would never be
        // written.
        var (panel, card) = DrivingScreen.Modal(root, "PauseMenu", "PAUSED", UITheme.Accent, 820f, 600f);
        var menu = panel.AddComponent<PauseMenu>();
        menu.JobsCompleted = DrivingScreen.Chip(card, "JobsCompleted", "JOBS TODAY", UITheme.Text, -260f, -116f, 240f);
        menu.XPEarned = DrivingScreen.Chip(card, "XPEarned", "XP TODAY", UITheme.Info, 0f, -116f, 240f);
        // PauseMenu writes the whole balance here, not the day's takings, which is why the caption
        // says only cash.
        menu.RewardAchieved = DrivingScreen.Chip(card, "RewardAchieved", "CASH  $", UITheme.Good, 260f, -116f, 240f);
        (menu.CurrentLevel, menu.NextLevel, menu.LevelProgressBar) = LevelRow(card, -262f);
        var hint = DrivingScreen.Body(card, "ChaseHint", PauseMenu.ChaseHintText, -318f, 22f, UITheme.Bad);
        // Hidden to begin with; PauseMenu.Update switches it on and off as the chase starts and
        // ends.
        hint.GameObject.SetActive(false);
        menu.ChaseHint = hint;

        var resume = Button(card, "Resume", "RESUME", CloseKey, UITheme.Accent, UITheme.TextDark, 0f, 130f, 420f);
        // The pad's Start button resumes as well, next to the Escape key set above.
        resume.PadShortcut = PadButton.Start;
        // Resume goes to PlayerUI because sound, game clock and HUD have to come back together
        // with the panel closing.
        resume.OnClick.AddListener(ui.ClosePauseMenu);
        Button(card, "Restart", "RESTART", RestartKey, UITheme.Secondary, UITheme.Text, -130f, 30f, 240f).OnClick.AddListener(menu.Restart);
        Button(card, "MainMenu", "MAIN MENU", MainMenuKey, UITheme.Secondary, UITheme.Text, 130f, 30f, 240f).OnClick.AddListener(menu.MainMenu);
        return panel;
    }

    public const string CrashTitle = "TAXI WRECKED";

    /// <summary>The crash panel's two ways back on the road, which a level lost on the clock hides.</summary>
    public static readonly string[] ReviveButtonNames = { "ReviveAd", "ReviveCash" };

    public static GameObject BuildCrash(PlayerUI ui, GameObject root)
    {
        // The labels follow the same rule as on the pause card: the component gets them here, and
        // only the two revive buttons bypass it for PlayerUI.
        var (panel, card) = DrivingScreen.Modal(root, "CarCrashScreen", CrashTitle, UITheme.Bad, 860f, 600f);
        var menu = panel.AddComponent<CarCrashedMenu>();
        menu.JobsCompleted = DrivingScreen.Chip(card, "JobsCompleted", "JOBS TODAY", UITheme.Text, -270f, -116f, 250f);
        menu.EXPEarned = DrivingScreen.Chip(card, "EXPEarned", "XP TODAY", UITheme.Info, 0f, -116f, 250f);
        menu.RewardAchieved = DrivingScreen.Chip(card, "RewardAchieved", "THIS FARE  $", UITheme.Good, 270f, -116f, 250f);
        (menu.CurrentLevel, menu.NextLevel, menu.LevelProgressSlider) = LevelRow(card, -262f);
        DrivingScreen.Body(card, "Hint", "Your taxi is out of action. Get it back on the road:", -310f, 24f);

        // Index 0 is the advert and index 1 the cash repair. Taking the names from the array keeps
        // the buttons findable by whatever hides them, so a rename belongs in the array.
        Button(card, ReviveButtonNames[0], "\u25B6  WATCH AD", AdvertKey, UITheme.Info, UITheme.Text, -190f, 130f, 340f).OnClick.AddListener(ui.Revive);
        // The caption uses the constant that ReviveWithCash charges, so the shown and the charged
        // price cannot drift apart.
        Button(card, ReviveButtonNames[1], $"REPAIR  ${PlayerUI.RevivePrice}", PayKey, UITheme.Accent, UITheme.TextDark, 190f, 130f, 340f).OnClick.AddListener(ui.ReviveWithCash);
        Button(card, "Restart", "RESTART", RestartKey, UITheme.Secondary, UITheme.Text, 0f, 30f, 300f).OnClick.AddListener(menu.Restart);
        return panel;
    }

    /// <summary>The panel that opens when the tank runs dry on the road: fuel for cash or an advert, or a restart.</summary>
    public static GameObject BuildRoadRefuel(GameObject root)
    {
        var (panel, card) = DrivingScreen.Modal(root, "FuelRefillMenu", "OUT OF FUEL", UITheme.Accent, 820f, 460f);
        var menu = panel.AddComponent<FuelRefillMenu>();
        // FuelRefillMenu.Awake reads this flag together with AdRefillButton to disable the advert
        // button when there is no internet, so both have to be set before it runs.
        menu.IsOnFuelStation = false;
        DrivingScreen.Body(card, "Hint", "Your tank is empty. Buy fuel to drive on, or start the day again.", -130f);
        var ad = Button(card, "RefillAd", "\u25B6  WATCH AD", AdvertKey, UITheme.Info, UITheme.Text, -190f, 130f, 340f);
        ad.OnClick.AddListener(menu.RefillUsingAd);
        menu.AdRefillButton = ad;
        // The format drops decimals, giving "100 L  $150" with the present constants.
        Button(card, "RefillCash", $"{FuelRefillMenu.RefillLitres:0} L  ${FuelRefillMenu.FuelPrice}", PayKey, UITheme.Accent, UITheme.TextDark, 190f, 130f, 340f)
            .OnClick.AddListener(menu.RefillUsingCash);
        Button(card, "Restart", "RESTART", RestartKey, UITheme.Secondary, UITheme.Text, -160f, 30f, 280f).OnClick.AddListener(menu.Restart);
        Button(card, "Close", "CLOSE", CloseKey, UITheme.Secondary, UITheme.Text, 160f, 30f, 280f).OnClick.AddListener(menu.CloseMenu);
        return panel;
    }

    /// <summary>The panel at the fuel station: pay and the pump fills the tank, or drive on.</summary>
    public static GameObject BuildStationRefuel(GameObject root)
    {
        var (panel, card) = DrivingScreen.Modal(root, "FuelRefillMenu_FS", "FUEL STATION", UITheme.Accent, 700f, 380f);
        var menu = panel.AddComponent<FuelRefillMenu>();
        // The same component serves both refuel cards. The flag selects which panel PlayerUI
        // closes, and AdRefillButton stays null because this card offers no advert.
        menu.IsOnFuelStation = true;
        DrivingScreen.Body(card, "Hint", "Fill up the tank and get back to your fares.", -130f);
        // This handler starts the pump as a coroutine on the station, not on this panel, so
        // filling goes on after the panel has closed.
        Button(card, "FillUp", $"FILL UP  ${FuelRefillMenu.FuelPrice}", PayKey, UITheme.Accent, UITheme.TextDark, 160f, 30f, 300f)
            .OnClick.AddListener(menu.RefillOnFuelStation);
        // CloseMenu releases the brake itself, since closing the station panel through PlayerUI
        // leaves it on.
        Button(card, "Close", "NOT NOW", CloseKey, UITheme.Secondary, UITheme.Text, -160f, 30f, 300f).OnClick.AddListener(menu.CloseMenu);
        return panel;
    }

    public static GameObject BuildCarWash(GameObject root)
    {
        var (panel, card) = DrivingScreen.Modal(root, "CarWashMenu", "CAR WASH", UITheme.Info, 700f, 380f);
        var menu = panel.AddComponent<CarWashMenu>();
        DrivingScreen.Body(card, "Hint", "A clean taxi keeps the clients happy.", -130f);
        Button(card, "Wash", $"WASH  ${CarWashMenu.WashPrice}", PayKey, UITheme.Accent, UITheme.TextDark, 160f, 30f, 300f).OnClick.AddListener(menu.CleanCar);
        Button(card, "Close", "NOT NOW", CloseKey, UITheme.Secondary, UITheme.Text, -160f, 30f, 300f).OnClick.AddListener(menu.CloseMenu);
        return panel;
    }

    /// <summary>"LEVEL n", the progress slider and "LEVEL n+1" across the card.</summary>
    private static (Label Current, Label Next, Slider Progress) LevelRow(GameObject card, float y)
    {
        // The two captions are placeholders until the owning menu writes the real levels.
        var current = UIBuild.Label(card, "CurrentLevel", "LEVEL 0", 24f, TextAlign.Left, UITheme.Text, bold: true);
        current.GameObject.Place(0.5f, 1f, -250f, y, 220f, 32f);
        var next = UIBuild.Label(card, "NextLevel", "LEVEL 1", 24f, TextAlign.Right, UITheme.Accent, bold: true);
        next.GameObject.Place(0.5f, 1f, 250f, y, 220f, 32f);
        var slider = UIBuild.Slider(card, "LevelProgress", UITheme.Accent, 720f, 22f, handle: false);
        // The bar sits 40 units below the captions: with y at -262 it lands at -302.
        slider.GameObject.Place(0.5f, 1f, 0f, y - 40f, 720f, 22f);
        // The bar only shows progress; the player cannot drag it.
        slider.GetComponent<Image>()!.RaycastTarget = false;
        // The menu writes progress as a share of the level, so the range has to be 0 to 1.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return (current, next, slider);
    }

    /// <summary>
    /// Hides the toolkit's Button type as a method name inside this class. Rows at y 30 and 130
    /// with a height of 80 leave 20 units between them; two buttons 340 wide at -190 and 190 leave
    /// 40.
    /// </summary>
    private static Button Button(GameObject card, string name, string caption, Key key, Color color, Color text, float x, float y, float width)
    {
        var b = DrivingScreen.CardButton(card, name, caption, key, color, text, x, width);
        b.GameObject.Place(0.5f, 0f, x, y, width, 80f);
        return b;
    }
}
