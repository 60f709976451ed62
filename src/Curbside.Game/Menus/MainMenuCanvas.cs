/*
 * Builds the main menu's object tree in code and hands its parts to a MainMenuManager. Build
 * creates the manager first, because the section builders write labels, sliders and buttons into
 * its fields and attach its methods to clicks. It then adds the top bar, the numbered screens and
 * the loading screen, in that order. The small helpers (CardAt, MenuButton, Row, Bar) fix the
 * shared look and placement, while numbers and texts shown here are mostly placeholders for the
 * manager to replace. Nothing is kept in this class between calls; the result lives in the
 * returned manager.
 */
using System.Numerics;
using Curbside.Game.Hud;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Menus;

/// <summary>
/// Authors the main menu's interface on a detached canvas and wires it to a <see cref="MainMenuManager"/>: the top
/// bar (cash, level, XP and a notice line), the eight screens of <see cref="MainMenuManager.AllScreens"/> (0 home,
/// 1 profile, 2 too little cash, 3 settings, 4 level select, 5 leave the game, 6 about, 7 garage) and the loading
/// screen. Screens sit on the left; the garage car turns on the right of the view.
/// </summary>
public static class MainMenuCanvas
{
    public const string CanvasName = "MainMenu";
    public const string LoadingScreenName = "LoadingScreen";
    /// <summary>
    /// Positions in the screens array of Build, and so in AllScreens; reordering that array means
    /// changing these too. Index 2 (too little cash) and 7 (garage) have no constant here.
    /// </summary>
    public const int HomeScreen = 0, ProfileScreen = 1, SettingsScreen = 3, LevelSelectScreen = 4, QuitScreen = 5, AboutScreen = 6;

    /// <summary>
    /// Margin from the view's edge, shared by the cards, the logo and, negated, by items held to
    /// the right edge.
    /// </summary>
    private const float Left = 70f;
    /// <summary>
    /// Default card width. Content inside usually spans CardWidth - 80, which is 680 and leaves 40
    /// on each side.
    /// </summary>
    private const float CardWidth = 760f;
    private static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.9f);

    /// <summary>
    /// Fills the given root and returns the manager with its references set. totalLevels only sizes
    /// the challenge grid.
    /// </summary>
    public static MainMenuManager Build(GameObject root, int totalLevels)
    {
        var menu = root.AddComponent<MainMenuManager>();
        BuildTopBar(root, menu);
        // The order is the screen number: each entry is appended to AllScreens in turn, so
        // "Settings" at position 3 is what OpenScreen(SettingsScreen) refers to. A new screen
        // belongs at the end unless the constants move with it. The level select entry is a lambda
        // because its builder needs the level count as well.
        var screens = new (string Name, Action<GameObject, MainMenuManager> Fill)[]
        {
            ("Home", BuildHome), ("Profile", BuildProfile), ("NotEnoughCash", BuildNotEnoughCash), ("Settings", BuildSettings),
            ("LevelSelect", (s, m) => BuildLevelSelect(s, m, totalLevels)), ("Quit", BuildQuit), ("About", BuildAbout), ("Garage", BuildGarage),
        };
        foreach (var (name, fill) in screens)
        {
            var screen = UIBuild.Rect(root, name + "Screen");
            screen.Stretch(0f, 0f, 0f, 120f);
            fill(screen.GameObject, menu);
            // Tested before the screen is added, so the count is zero only for the first one: home
            // starts visible and the others start hidden.
            screen.GameObject.SetActive(menu.AllScreens.Count == 0);
            menu.AllScreens.Add(screen.GameObject);
        }
        // Both start at home, matching the one screen left active, so going back before any other
        // screen was opened has a valid index.
        menu.CurrentScreen = HomeScreen;
        menu.PreviousScreen = HomeScreen;
        // Built last and kept out of AllScreens: it has its own field on the manager and is no
        // numbered screen.
        BuildLoadingScreen(root, menu);
        return menu;
    }

    // ------------------------------------------------------------ shared pieces

    private static GameObject CardAt(GameObject screen, string name, string title, float height, float top = -30f, float width = CardWidth, float x = Left)
    {
        var card = UIBuild.Panel(screen, name, Card, 26f);
        card.OutlineWidth = 2f;
        card.OutlineColor = new Color(1f, 1f, 1f, 0.1f);
        card.GameObject.Place(0f, 1f, x, top, width, height);
        var heading = UIBuild.Label(card.GameObject, "Title", title, 46f, TextAlign.Left, UITheme.Accent, bold: true);
        heading.GameObject.Place(0f, 1f, 40f, -26f, width - 80f, 60f);
        return card.GameObject;
    }

    /// <summary>
    /// Creates and places a button without any action; callers add the click listener. ax and ay
    /// choose the anchor: the default 0, 1 is the top left, ay 0 measures up from the bottom edge
    /// and ax 1 measures from the right, where x is negative. A null key means no shortcut.
    /// </summary>
    private static Button MenuButton(GameObject parent, string name, string caption, Key? key, float x, float y, float width = 400f, float height = 84f,
        bool primary = false, float ax = 0f, float ay = 1f)
    {
        var b = UIBuild.Button(parent, name, caption, key, primary ? UITheme.Accent : UITheme.Secondary, primary ? UITheme.TextDark : UITheme.Text, 30f);
        b.GameObject.Place(ax, ay, x, y, width, height);
        return b;
    }

    /// <summary>
    /// Sits at the card's bottom left and answers to Escape. Other screens bind Escape too, so
    /// screens with such a button are not meant to be active together.
    /// </summary>
    private static Button BackButton(GameObject card, Action back, string caption = "BACK")
    {
        var b = MenuButton(card, "Back", caption, Key.Escape, 40f, 36f, 260f, 76f, ay: 0f);
        b.OnClick.AddListener(back);
        return b;
    }

    /// <summary>
    /// One line of a statistics card: caption on the left, value on the right at the same height.
    /// Only the value label is returned, since the caption stays fixed; "0" stands there until the
    /// manager writes a value.
    /// </summary>
    private static Label Row(GameObject card, string name, string caption, float y, float valueSize = 36f)
    {
        UIBuild.Label(card, name + "Caption", caption, 26f, TextAlign.Left, UITheme.Muted, bold: true).GameObject.Place(0f, 1f, 40f, y, 300f, 44f);
        var value = UIBuild.Label(card, name, "0", valueSize, TextAlign.Right, UITheme.Text, bold: true);
        value.GameObject.Place(1f, 1f, -40f, y, 380f, 44f);
        return value;
    }

    /// <summary>
    /// Builds on the slider control but without a handle, so the manager can show a fraction by
    /// setting its value. Used for level progress and for the car statistics.
    /// </summary>
    private static Slider Bar(GameObject parent, string name, float x, float y, float width, float height = 18f, Color? fill = null, float ax = 0f, float ay = 1f)
    {
        var s = UIBuild.Slider(parent, name, fill ?? UITheme.Accent, width, height, handle: false);
        s.GameObject.Place(ax, ay, x, y, width, height);
        // Shows a value only: not something to drag or to focus.
        s.GetComponent<Image>()!.RaycastTarget = false;
        s.Interactable = false;
        // Being not interactable, the bar would show its disabled colour; white in all four states
        // keeps the fill's own colour.
        s.Colors = new SelectableColors(Color.White, Color.White, Color.White, Color.White);
        return s;
    }

    // ------------------------------------------------------------ top bar

    private static void BuildTopBar(GameObject root, MainMenuManager menu)
    {
        var bar = UIBuild.Panel(root, "TopBar", new Color(0.05f, 0.06f, 0.08f, 0.86f), 0f, shadow: true);
        var rt = bar.GetComponent<RectTransform>()!;
        // The anchors span the root's whole top edge, so the zero width in SizeDelta means exactly
        // as wide as the root; the height is a fixed 110, hanging down from the top pivot.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 110f);
        rt.AnchoredPosition = Vector2.Zero;

        var logo = UIBuild.Panel(bar.GameObject, "Logo", UITheme.Accent, 14f, shadow: false);
        // Decoration only: with this off, the panel does not catch the pointer.
        logo.RaycastTarget = false;
        logo.GameObject.Place(0f, 0.5f, Left, 0f, 330f, 72f);
        UIBuild.Label(logo.GameObject, "Text", "CURBSIDE", 48f, TextAlign.Center, UITheme.TextDark, bold: true);

        menu.LevelText_Outer = UIBuild.Label(bar.GameObject, "LevelText_Outer", "LEVEL 0", 30f, TextAlign.Left, UITheme.Text, bold: true);
        menu.LevelText_Outer.GameObject.Place(1f, 0.5f, -960f, 18f, 220f, 40f);
        menu.LevelProgressSlider_Outer = Bar(bar.GameObject, "LevelProgressSlider_Outer", -620f, -22f, 360f, 16f, ax: 1f, ay: 0.5f);
        menu.XPText_Outer = UIBuild.Label(bar.GameObject, "XPText_Outer", "0 XP", 26f, TextAlign.Right, UITheme.Muted, bold: true);
        menu.XPText_Outer.GameObject.Place(1f, 0.5f, -620f, 18f, 220f, 40f);

        var cash = UIBuild.Panel(bar.GameObject, "CashPanel", UITheme.PanelLight, 30f, shadow: false);
        cash.RaycastTarget = false;
        cash.GameObject.Place(1f, 0.5f, -Left, 0f, 360f, 70f);
        var coin = UIBuild.Panel(cash.GameObject, "Coin", UITheme.Accent, 25f, shadow: false);
        coin.RaycastTarget = false;
        coin.GameObject.Place(0f, 0.5f, 12f, 0f, 50f, 50f);
        UIBuild.Label(coin.GameObject, "Glyph", "$", 34f, TextAlign.Center, UITheme.TextDark, bold: true);
        menu.CashTextTopBar = UIBuild.Label(cash.GameObject, "CashTextTopBar", "0", 40f, TextAlign.Right, UITheme.Good, bold: true);
        menu.CashTextTopBar.GameObject.Place(1f, 0.5f, -24f, 0f, 260f, 60f);

        // Under the bar, the game's notice that progress is not being saved (it shows only while that is so).
        var notice = SaveFailedNotice.Build(root);
        // The bar is 110 high, so an offset of -124 leaves a gap of 14 under it. Strip must have
        // been set by the notice's Build, as it is used here without a null check.
        notice.Strip!.Place(1f, 1f, -Left, -124f, 1100f, 52f);
        menu.NoticeText = notice.Text;
    }

    // ------------------------------------------------------------ screens

    private static void BuildHome(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "Card", "WHERE TO, DRIVER?", 860f, width: 540f);
        float y = -120f;
        // Each call places a button at the shared y and then lowers it by 104, the 86 of the
        // button plus a gap of 18. The seventh button starts at -744 and ends at -830, inside the
        // 860 card; an eighth needs a taller card.
        void Item(string name, string caption, Key? key, Action press, bool primary = false)
        {
            var b = MenuButton(card, name, caption, key, 40f, y, 460f, 86f, primary);
            b.OnClick.AddListener(press);
            y -= 104f;
        }
        Item("FreeMode", "FREE MODE", Key.Enter, menu.OpenFreeMode, primary: true);
        // Screens without extra preparation open through OpenScreen with their index; free mode
        // and the garage have manager methods of their own.
        Item("Challenges", "CHALLENGES", null, () => menu.OpenScreen(LevelSelectScreen));
        Item("Garage", "GARAGE", null, menu.OpenGarage);
        Item("Profile", "PROFILE", null, () => menu.OpenScreen(ProfileScreen));
        Item("Settings", "SETTINGS", null, () => menu.OpenScreen(SettingsScreen));
        Item("About", "ABOUT", null, () => menu.OpenScreen(AboutScreen));
        Item("Quit", "QUIT", Key.Escape, () => menu.OpenScreen(QuitScreen));
    }

    /// <summary>
    /// Creates the profile labels and stores them in the manager. The level appears twice, beside
    /// the title and at the left of the progress bar, each with its own field.
    /// </summary>
    private static void BuildProfile(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "Card", "YOUR PROFILE", 760f);
        menu.CurrentLevelText_Title = UIBuild.Label(card, "CurrentLevelText_Title", "LEVEL 0", 46f, TextAlign.Right, UITheme.Text, bold: true);
        menu.CurrentLevelText_Title.GameObject.Place(1f, 1f, -40f, -26f, 300f, 60f);
        menu.CashText = Row(card, "CashText", "CASH", -120f);
        menu.XPText = Row(card, "XPText", "EXPERIENCE", -190f);
        menu.PlaytimeText = Row(card, "PlaytimeText", "PLAY TIME", -260f);
        menu.JobsDoneText = Row(card, "JobsDoneText", "JOBS DONE", -330f);

        UIBuild.Label(card, "ProgressCaption", "LEVEL PROGRESS", 26f, TextAlign.Left, UITheme.Muted, bold: true).GameObject.Place(0f, 1f, 40f, -420f, 400f, 40f);
        // The labels for the current and next level stand at the two ends of the bar, which spans
        // the same 680 units below them.
        menu.CurrentLevelText = UIBuild.Label(card, "CurrentLevelText", "LEVEL 0", 28f, TextAlign.Left, UITheme.Text, bold: true);
        menu.CurrentLevelText.GameObject.Place(0f, 1f, 40f, -470f, 240f, 40f);
        menu.NextLevelText = UIBuild.Label(card, "NextLevelText", "LEVEL 1", 28f, TextAlign.Right, UITheme.Accent, bold: true);
        menu.NextLevelText.GameObject.Place(1f, 1f, -40f, -470f, 240f, 40f);
        menu.LevelProgressSlider = Bar(card, "LevelProgressSlider", 40f, -525f, CardWidth - 80f, 22f);
        BackButton(card, menu.BackToPreviousScreen);
    }

    private static void BuildNotEnoughCash(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "Card", "NOT ENOUGH CASH", 420f);
        // The price is read from the manager's constant, as on the buy button in BuildTuning, so
        // both texts name the same amount.
        var text = UIBuild.Label(card, "Text", $"A tuning costs ${MainMenuManager.CustomizationPrice}. Drive a few more fares and come back to the garage.",
            30f, TextAlign.Left, UITheme.Text);
        text.WordWrap = true;
        text.GameObject.Place(0f, 1f, 40f, -110f, CardWidth - 80f, 150f);
        var ok = MenuButton(card, "Back", "BACK TO THE GARAGE", Key.Escape, 40f, 36f, 420f, 80f, primary: true, ay: 0f);
        // Returns to the previous screen rather than to a fixed index, so the caption holds only
        // when this screen was opened from the garage.
        ok.OnClick.AddListener(menu.BackToPreviousScreen);
    }

    private static void BuildSettings(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "Card", "SETTINGS", 780f);
        // The position of a caption is the value sent to the manager: LOW is 0 and HIGH is 2, OFF
        // is 0 and ON is 1. Steering is turned into a flag, true for WHEEL. Reordering the
        // captions would change what each button sets.
        menu.GraphicButtons = Options(card, "GraphicButtons", "GRAPHICS", -120f, ["LOW", "MEDIUM", "HIGH"], i => menu.SetGraphicsQuality(i));
        menu.SoundButtons = Options(card, "SoundButtons", "SOUND", -290f, ["OFF", "ON"], i => menu.SetSoundSettings(i));
        menu.ControlButtons = Options(card, "ControlButtons", "STEERING", -460f, ["ARROWS", "WHEEL"], i => menu.SetControlSettings(i == 1));
        BackButton(card, menu.BackToPreviousScreen);
    }

    /// <summary>A row of option buttons; child i calls <paramref name="choose"/> with i. The chosen one cannot be pressed.</summary>
    private static GameObject Options(GameObject card, string name, string caption, float y, string[] captions, Action<int> choose)
    {
        // The caption is a child of the card, not of the group, so the group's children are only
        // the buttons and child i stays option i.
        UIBuild.Label(card, name + "Caption", caption, 26f, TextAlign.Left, UITheme.Muted, bold: true).GameObject.Place(0f, 1f, 40f, y, 400f, 40f);
        var group = UIBuild.Rect(card, name);
        group.Place(0f, 1f, 40f, y - 50f, CardWidth - 80f, 80f);
        // Shares out 680 units after taking off the gaps of 20: three options get (680 - 40) / 3,
        // about 213 each, and two get 330.
        float width = (CardWidth - 80f - 20f * (captions.Length - 1)) / captions.Length;
        for (int i = 0; i < captions.Length; i++)
        {
            // A copy per pass: a lambda capturing i itself would see its final value, and each
            // button would then pass captions.Length.
            int choice = i;
            var b = UIBuild.Button(group.GameObject, captions[i], captions[i], null, Color.White, UITheme.Text, 28f);
            b.GameObject.Place(0f, 1f, i * (width + 20f), 0f, width, 76f);
            // The chosen option (not interactable) shows the accent; the others the quiet colour.
            b.Colors = new SelectableColors(UITheme.Secondary, new Color(0.36f, 0.4f, 0.5f, 1f), new Color(0.2f, 0.22f, 0.28f, 1f), UITheme.Accent);
            b.OnClick.AddListener(() => choose(choice));
        }
        return group.GameObject;
    }

    /// <summary>
    /// Lays one button per level on a grid of six columns and sizes the card to fit. LevelButtons
    /// is filled in order, so entry i belongs to level i + 1.
    /// </summary>
    private static void BuildLevelSelect(GameObject screen, MainMenuManager menu, int totalLevels)
    {
        const int columns = 6;
        const float cell = 140f, gap = 16f;
        // Integer division rounded up, so a part-filled row still counts: 20 levels give 25 / 6 =
        // 4 rows, and 0 levels give none.
        int rows = (totalLevels + columns - 1) / columns;
        float width = 80f + columns * cell + (columns - 1) * gap;
        // The height is 150 for the heading area, 108 for each row (92 plus the gap) and 120 for
        // the back button. Four rows make 702. The width comes to 80 + 840 + 80 = 1000.
        var card = CardAt(screen, "Card", "CHALLENGES", 150f + rows * (92f + gap) + 120f, width: width);
        for (int i = 0; i < totalLevels; i++)
        {
            int level = i + 1;
            var b = UIBuild.Button(card, level.ToString(System.Globalization.CultureInfo.InvariantCulture), "Level " + level, null, UITheme.Accent, UITheme.TextDark, 26f);
            // The remainder gives the column and the quotient the row: i = 7 lands in column 1,
            // row 1, at x = 196 and y = -218.
            b.GameObject.Place(0f, 1f, 40f + (i % columns) * (cell + gap), -110f - (i / columns) * (92f + gap), cell, 92f);
            b.OnClick.AddListener(() => menu.OpenChallengeMode(level));
            menu.LevelButtons.Add(b);
        }
        BackButton(card, menu.BackToPreviousScreen);
    }

    /// <summary>
    /// Asks before leaving. Escape opens this screen from home and, once here, chooses to stay;
    /// Enter confirms through ExitGame.
    /// </summary>
    private static void BuildQuit(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "Card", "LEAVE THE CITY?", 380f);
        var text = UIBuild.Label(card, "Text", "Your cash, experience and cars are saved.", 30f, TextAlign.Left, UITheme.Text);
        text.GameObject.Place(0f, 1f, 40f, -110f, CardWidth - 80f, 60f);
        var no = MenuButton(card, "Stay", "STAY", Key.Escape, 40f, 36f, 320f, 80f, ay: 0f);
        no.OnClick.AddListener(menu.BackToPreviousScreen);
        var yes = MenuButton(card, "Leave", "QUIT GAME", Key.Enter, -40f, 36f, 320f, 80f, primary: true, ax: 1f, ay: 0f);
        yes.OnClick.AddListener(menu.ExitGame);
    }

    private static void BuildAbout(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "Card", "ABOUT CURBSIDE", 520f);
        var text = UIBuild.Label(card, "Text",
            "Drive a yellow taxi through the city: stop at a waving client, take the job, get them there, get paid. "
            + "Fuel, dirt, damage, fines and the police keep it interesting.", 28f, TextAlign.Left, UITheme.Text);
        // The text is longer than one line of the card, so it must wrap inside the 170-high area
        // above the website button.
        text.WordWrap = true;
        text.GameObject.Place(0f, 1f, 40f, -110f, CardWidth - 80f, 170f);
        var link = MenuButton(card, "Website", "VISIT THE WEBSITE", null, 40f, -300f, 420f, 80f, primary: true);
        // The address is read from the manager at the click, not now, so a value assigned after
        // building is still used.
        link.OnClick.AddListener(() => menu.OpenLink(menu.WebsiteUrl));
        BackButton(card, menu.BackToPreviousScreen);
    }

    /// <summary>
    /// Has two parts under one screen: ButtonMenu, with the statistics and all the garage buttons,
    /// and the tuning card. The manager holds both objects and can switch between them.
    /// </summary>
    private static void BuildGarage(GameObject screen, MainMenuManager menu)
    {
        // The statistics belong to the button group, so the tuning panel takes their place while it is open.
        var buttons = UIBuild.Rect(screen, "ButtonMenu");
        // The group fills the screen, so its buttons can be placed from the screen's own edges and
        // corners.
        buttons.Stretch();
        menu.ButtonMenu = buttons.GameObject;
        var card = CardAt(buttons.GameObject, "StatsCard", "GARAGE", 560f, width: 600f);
        // Left empty, since the name depends on the car on show.
        menu.CarName = UIBuild.Label(card, "CarName", "", 40f, TextAlign.Left, UITheme.Text, bold: true);
        menu.CarName.GameObject.Place(0f, 1f, 40f, -100f, 520f, 56f);
        (menu.Speed, menu.SpeedText) = Stat(card, "Speed", "SPEED", -190f);
        (menu.Power, menu.PowerText) = Stat(card, "Power", "POWER", -270f);
        (menu.Handling, menu.HandlingText) = Stat(card, "Handling", "HANDLING", -350f);
        (menu.FuelCapacity, menu.FuelCapacityText) = Stat(card, "FuelCapacity", "FUEL TANK", -430f);

        var prev = MenuButton(buttons.GameObject, "PreviousCar", "\u25C0", Key.Q, 900f, 60f, 120f, 96f, ax: 0f, ay: 0f);
        prev.OnClick.AddListener(menu.PreviousCar);
        var next = MenuButton(buttons.GameObject, "NextCar", "\u25B6", Key.E, -360f, 60f, 120f, 96f, ax: 1f, ay: 0f);
        next.OnClick.AddListener(menu.NextCar);
        var back = MenuButton(buttons.GameObject, "Back", "BACK", Key.Escape, Left, 60f, 240f, 96f, ax: 0f, ay: 0f);
        // Goes to home directly, whatever PreviousScreen holds, unlike the back buttons on the
        // other cards.
        back.OnClick.AddListener(() => menu.OpenScreen(HomeScreen));
        // Kept in a field, as is NextButton, so the manager can reach these two later; the arrows
        // and the back button need only their listeners.
        menu.CustomizeButton = MenuButton(buttons.GameObject, "CustomizeButton", "TUNE", Key.T, Left + 270f, 60f, 240f, 96f, ax: 0f, ay: 0f);
        menu.CustomizeButton.OnClick.AddListener(() => menu.OpenCustomizationMenu(true));
        menu.NextButton = MenuButton(buttons.GameObject, "NextButton", "DRIVE", Key.Enter, -Left, 60f, 260f, 96f, primary: true, ax: 1f, ay: 0f);
        menu.NextButton.OnClick.AddListener(menu.LoadLevel);

        // Given the screen, not the button group: as a sibling of ButtonMenu, the tuning card can
        // stay visible while that group is hidden.
        BuildTuning(screen, menu);
    }

    /// <summary>
    /// Returns the bar and its number together, so the caller can assign both manager fields in one
    /// statement. The bar is set 12 lower than the texts, which puts its 18 units near the middle
    /// of their 40-high row.
    /// </summary>
    private static (Slider, Label) Stat(GameObject card, string name, string caption, float y)
    {
        UIBuild.Label(card, name + "Caption", caption, 24f, TextAlign.Left, UITheme.Muted, bold: true).GameObject.Place(0f, 1f, 40f, y, 200f, 40f);
        var bar = Bar(card, name, 220f, y - 12f, 260f, 18f, UITheme.Good);
        var text = UIBuild.Label(card, name + "Text", "0", 30f, TextAlign.Right, UITheme.Text, bold: true);
        text.GameObject.Place(1f, 1f, -40f, y, 80f, 40f);
        return (bar, text);
    }

    /// <summary>
    /// Four sliders 115 apart, then the buttons measured from the card's bottom. Each slider
    /// reports to its own manager method.
    /// </summary>
    private static void BuildTuning(GameObject screen, MainMenuManager menu)
    {
        var card = CardAt(screen, "CustomizationMenu", "TUNING", 860f, top: -30f, width: 640f);
        menu.CustomizationMenu = card;
        // The camber limits lie evenly around zero, in degrees; the suspension limits below are in
        // metres, from 0.05 to 0.4.
        menu.FrontWheelAngle = TuningSlider(card, "FrontWheelAngle", "FRONT CAMBER", -120f, -8f, 8f, "\u00B0", menu.SetFrontWheelAngle);
        menu.RearWheelAngle = TuningSlider(card, "RearWheelAngle", "REAR CAMBER", -235f, -8f, 8f, "\u00B0", menu.SetRearWheelAngle);
        menu.FrontSuspension = TuningSlider(card, "FrontSuspension", "FRONT SUSPENSION", -350f, 0.05f, 0.4f, " m", menu.SetFrontSuspensionDistance);
        menu.RearSuspension = TuningSlider(card, "RearSuspension", "REAR SUSPENSION", -465f, 0.05f, 0.4f, " m", menu.SetRearSuspensionDistance);

        var reset = MenuButton(card, "Reset", "RESET", Key.R, 40f, 130f, 260f, 76f, ay: 0f);
        reset.OnClick.AddListener(menu.ResetValues);
        menu.CustomizationBuyButton = MenuButton(card, "CustomizationBuyButton", $"BUY  ${MainMenuManager.CustomizationPrice}", Key.B, -40f, 130f, 300f, 76f, primary: true, ax: 1f, ay: 0f);
        menu.CustomizationBuyButton.OnClick.AddListener(menu.BuyCustomization);
        var close = MenuButton(card, "Close", "DONE", Key.Escape, 40f, 36f, 260f, 76f, ay: 0f);
        close.OnClick.AddListener(() => menu.OpenCustomizationMenu(false));
        // Hidden only after everything is built and stored, so the garage first shows its button
        // group.
        card.SetActive(false);
    }

    /// <summary>
    /// Builds caption, value text and slider, and returns the slider so the manager can set or read
    /// its position. The track is 520 wide from x = 60, leaving 60 on each side of the 640 card.
    /// </summary>
    private static Slider TuningSlider(GameObject card, string name, string caption, float y, float min, float max, string unit, Action<Slider> changed)
    {
        UIBuild.Label(card, name + "Caption", caption, 24f, TextAlign.Left, UITheme.Muted, bold: true).GameObject.Place(0f, 1f, 40f, y, 400f, 36f);
        var value = UIBuild.Label(card, name + "Value", "", 26f, TextAlign.Right, UITheme.Text, bold: true);
        value.GameObject.Place(1f, 1f, -40f, y, 160f, 36f);
        var slider = UIBuild.Slider(card, name, UITheme.Accent, 520f, 20f);
        slider.GameObject.Place(0f, 1f, 60f, y - 60f, 520f, 20f);
        // The limits go in before the listener is attached, so any change of value they cause does
        // not reach the manager as a tuning edit.
        slider.MinValue = min;
        slider.MaxValue = max;
        // The manager's methods take the slider itself, so the new value handed to the listener is
        // ignored.
        slider.OnValueChanged.AddListener(_ => changed(slider));
        // A separate component ties the value text to the slider and its unit, so the manager's
        // methods need not write that text.
        slider.GameObject.AddComponent<SliderReadout>().Bind(slider, value, unit);
        return slider;
    }

    // ------------------------------------------------------------ loading

    private static void BuildLoadingScreen(GameObject root, MainMenuManager menu)
    {
        var screen = UIBuild.Panel(root, LoadingScreenName, new Color(0.05f, 0.06f, 0.08f, 1f), 0f, shadow: false);
        screen.GetComponent<RectTransform>()!.Stretch();
        // Child 0 is the fill the load's progress shows on; the frame drawn after it outlines the whole bar.
        var fill = UIBuild.Panel(screen.GameObject, "ProgressFill", UITheme.Accent, 20f, shadow: false);
        fill.RaycastTarget = false;
        // The panel keeps its full 1200 width and is revealed sideways by FillAmount, from 0 for
        // empty to 1 for full.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.GameObject.Place(0.5f, 0.5f, 0f, -40f, 1200f, 40f);
        var frame = UIBuild.Panel(screen.GameObject, "ProgressFrame", new Color(1f, 1f, 1f, 0.06f), 20f, shadow: false);
        frame.RaycastTarget = false;
        frame.OutlineWidth = 3f;
        frame.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        // Must match the fill's position and size exactly, or the outline and the progress would
        // drift apart.
        frame.GameObject.Place(0.5f, 0.5f, 0f, -40f, 1200f, 40f);

        var title = UIBuild.Label(screen.GameObject, "Title", "LOADING THE CITY", 64f, TextAlign.Center, UITheme.Accent, bold: true);
        title.GameObject.Place(0.5f, 0.5f, 0f, 90f, 1400f, 90f);
        menu.LoadingStatusText = UIBuild.Label(screen.GameObject, "Status", "", 30f, TextAlign.Center, UITheme.Muted);
        menu.LoadingStatusText.WordWrap = true;
        menu.LoadingStatusText.GameObject.Place(0.5f, 0.5f, 0f, -130f, 1300f, 90f);
        menu.LoadingBackButton = MenuButton(screen.GameObject, "BackToMenu", "BACK TO THE MENU", Key.Escape, 0f, -260f, 440f, 86f, primary: true, ax: 0.5f, ay: 0.5f);
        menu.LoadingBackButton.OnClick.AddListener(menu.CloseLoadingScreen);
        // Has its own switch, apart from the screen's, so showing the loading screen does not by
        // itself offer the way back.
        menu.LoadingBackButton.GameObject.SetActive(false);
        // The reference is stored here because the object is hidden next, and the manager needs it
        // to show the screen again.
        menu.LoadingScreen = screen.GameObject;
        screen.GameObject.SetActive(false);
    }
}
