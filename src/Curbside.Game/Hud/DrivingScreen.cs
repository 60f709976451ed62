/*
 * Builds the driving UI as a tree of objects and wires it to one PlayerUI. Build makes the canvas
 * root, then the private builders add widgets beneath it, store those the game changes later in
 * PlayerUI's fields and bind clicks to PlayerUI or to a panel's own component. The class holds
 * just shared colours, so a second Build call makes a second, separate tree. Place takes an anchor
 * as fractions of the parent, an offset with y pointing up, then a size; the numbers assume the
 * anchor is also the pivot. Stretch takes margins in the order left, bottom, right, top.
 */
using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// Authors the whole driving screen in code: the HUD (cash, condition bars, time-trial clock, speed, minimap,
/// light, horn, camera and pause buttons with their keys, pedals and steering), the control chooser, the
/// contract offer and result panels, the pause, crash, refuel and car-wash panels, the fader and the alert bar
/// and cutscene box templates. Returns the <see cref="PlayerUI"/> on a detached root named "PlayerUI", ready to
/// be added to the driving scene.
/// </summary>
public static class DrivingScreen
{
    private static readonly Color Glass = new(0.07f, 0.08f, 0.11f, 0.8f);
    private static readonly Color ButtonBack = new(0.1f, 0.11f, 0.14f, 0.78f);
    private static readonly Color Rim = new(1f, 1f, 1f, 0.22f);
    /// <summary>
    /// Modal lays this black over the whole screen at 45% opacity when its dim argument is true, so
    /// the road still shows through behind a card.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Builds the screen. The minimap shows <paramref name="minimapTexture"/> (the minimap camera's target);
    /// with <paramref name="minimapCamera"/> it also places the scene's minimap markers over it.
    /// </summary>
    public static PlayerUI Build(RenderTexture? minimapTexture = null, Camera? minimapCamera = null)
    {
        // The root must carry PlayerUI.ObjectName, because ContractStart.Awake finds the PlayerUI
        // by that name. Under another name its UIScript stays null, and its buttons would then no
        // longer close the panel.
        var root = UIBuild.Canvas(PlayerUI.ObjectName, sortOrder: 10);
        // Added before any child is built, since the builders fill this component's fields and
        // bind its methods as click handlers.
        var ui = root.AddComponent<PlayerUI>();

        var inGame = UIBuild.Rect(root, "InGame");
        inGame.Stretch();
        ui.InGame = inGame.GameObject;
        // The HUD goes in before the panels so that they lie above it. An explicit texture wins
        // over the camera's own target; with neither, the map is built without a picture.
        BuildHud(ui, inGame.GameObject, minimapTexture ?? minimapCamera?.TargetTexture, minimapCamera);

        ui.ControlSelection = BuildControlSelection(ui, root);
        ui.ContractStart = BuildContractStart(root);
        ui.ContractCompleted = BuildContractCompleted(root);
        ui.PauseMenu = MenuPanels.BuildPause(ui, root);
        ui.CarCrashScreen = MenuPanels.BuildCrash(ui, root);
        ui.FuelRefillMenu = MenuPanels.BuildRoadRefuel(root);
        ui.FuelRefillMenu_FS = MenuPanels.BuildStationRefuel(root);
        ui.CarWashMenu = MenuPanels.BuildCarWash(root);

        // Built after the modal panels, so it comes later among the root's children than they do.
        SaveFailedNotice.Build(root);
        ui.Fader = BuildFader(root);
        // The builder method itself is handed over, not a finished object, so nothing of the alert
        // bar joins the tree here. The cutscene box works the same way.
        ui.AlertBar = new Prefab("AlertBar", BuildAlertBar);
        ui.CutsceneBox = new Prefab("CutsceneBox", BuildCutsceneBox);
        // PlayerUI gets both looks of each switchable light, while the buttons themselves are
        // built with the off faces. A new look therefore has to be set here as well as in
        // BuildButtons.
        ui.TickerOn = HudArt.TickerOn;
        ui.TickerOff = HudArt.TickerOff;
        ui.HeadlightsOff = HudArt.HeadlightsOff;
        ui.HeadlightsOn = HudArt.HeadlightsOn;
        ui.HeadlightsHighbeam = HudArt.HeadlightsHighbeam;
        ui.EmergencyLightOn = HudArt.EmergencyLightOn;
        ui.EmergencyLightOff = HudArt.EmergencyLightOff;
        return ui;
    }

    // ------------------------------------------------------------ HUD

    private static void BuildHud(PlayerUI ui, GameObject hud, RenderTexture? mapTexture, Camera? mapCamera)
    {
        // Behind everything else, so every button takes the pointer first.
        ui.RotationPanel = UIBuild.DragArea(hud, "RotationPanel");

        BuildCash(ui, hud);
        BuildBars(ui, hud);
        BuildClock(ui, hud);
        BuildMinimap(ui, hud, mapTexture, mapCamera);
        BuildSpeed(ui, hud);
        BuildButtons(ui, hud);
        BuildPedalsAndSteering(ui, hud);
    }

    /// <summary>
    /// The number is right-aligned in the space beside the coin, so it grows leftwards as the cash
    /// gets longer.
    /// </summary>
    private static void BuildCash(PlayerUI ui, GameObject hud)
    {
        var panel = UIBuild.Panel(hud, "CashPanel", Glass, 38f);
        // Readouts don't catch the pointer, so a drag that starts on one can still reach the
        // RotationPanel behind it.
        panel.RaycastTarget = false;
        panel.GameObject.Place(0f, 1f, 36f, -36f, 340f, 80f);
        var dollar = UIBuild.Panel(panel.GameObject, "Coin", UITheme.Accent, 28f, shadow: false);
        dollar.RaycastTarget = false;
        dollar.GameObject.Place(0f, 0.5f, 12f, 0f, 56f, 56f);
        UIBuild.Label(dollar.GameObject, "Dollar", "$", 36f, TextAlign.Center, UITheme.TextDark, bold: true);
        var cash = UIBuild.Label(panel.GameObject, "CashText", "0", 46f, TextAlign.Right, PlayerUI.Green, bold: true);
        cash.Shadow = true;
        // The left margin of 80 clears the coin, which ends at 12 + 56 = 68. In a panel 340 wide,
        // the right margin of 28 leaves 232 for the digits.
        cash.GetComponent<RectTransform>()!.Stretch(80f, 0f, 28f, 0f);
        ui.CashText = cash;
    }

    /// <summary>
    /// The bars are children of the HUD, not of the glass panel behind them, so their offsets count
    /// from the screen's corner. Moving the panel means moving the three y values too: it spans
    /// -130 to -286, and the bars sit 46 apart from -162, the last ending at -272.
    /// </summary>
    private static void BuildBars(PlayerUI ui, GameObject hud)
    {
        var panel = UIBuild.Panel(hud, "ConditionPanel", Glass, 24f);
        panel.RaycastTarget = false;
        panel.GameObject.Place(0f, 1f, 36f, -130f, 340f, 156f);
        // Despite its name this bar is captioned DAMAGE and starts empty, as the police bar does;
        // the fuel bar starts full.
        ui.HealthBar = Bar(hud, "HealthBar", "DAMAGE", UITheme.Bad, -162f, 0f);
        ui.FuelBar = Bar(hud, "FuelBar", "FUEL", UITheme.Accent, -208f, 1f);
        ui.CopCounter = Bar(hud, "CopCounter", "POLICE", UITheme.Info, -254f, 0f);

        // The fuel station brings the fuel bar to the middle of the screen, larger, while the tank fills.
        var rt = ui.FuelBar.GetComponent<RectTransform>()!;
        var tween = ui.FuelBar.AddComponent<UITween>();
        tween.Duration = 0.45f;
        // The closed state is read back from the bar's placed position, so it must be taken after
        // Bar has run; the tween then returns the bar to exactly where it was laid out.
        tween.ClosedState = new UITweenState(rt.AnchoredPosition, Vector2.One, 1f);
        const float scale = 2f;
        // The offset belongs to the bar's top-left corner, so half the enlarged size is taken off
        // to centre it. At scale 2 the 200 by 18 bar becomes 400 by 36 and its corner goes to
        // (760, -522), which puts its centre at (960, -540), the middle of a 1920 by 1080 layout.
        tween.OpenState = new UITweenState(new Vector2(960f - 100f * scale, -540f + 9f * scale), new Vector2(scale, scale), 1f);
    }

    /// <summary>A condition bar: the track, whose first child is the fill, with its caption to the left.</summary>
    private static GameObject Bar(GameObject hud, string name, string caption, Color color, float y, float fill)
    {
        var img = UIBuild.Bar(hud, name, color, 200f, 18f);
        img.FillAmount = fill;
        // UIBuild.Bar returns the fill image, whose parent is the track. The track is what gets
        // placed and returned, so callers reach the fill through its first child.
        var bar = img.Transform.Parent!.GameObject;
        bar.Place(0f, 1f, 156f, y, 200f, 18f);
        var label = UIBuild.Label(bar, "Caption", caption, 20f, TextAlign.Left, UITheme.Muted, bold: true);
        // The caption hangs outside the track: it starts 112 to the left and is 104 wide, leaving
        // a gap of 8 before the bar.
        label.GameObject.Place(0f, 0.5f, -112f, 0f, 104f, 28f);
        return bar;
    }

    /// <summary>
    /// The clock is built complete but left inactive, and PlayerUI keeps the whole panel so that it
    /// can be shown for a time trial. Keep the seconds label ahead of the badge and caption,
    /// because it is found by its position among the children.
    /// </summary>
    private static void BuildClock(PlayerUI ui, GameObject hud)
    {
        var clock = UIBuild.Panel(hud, "TimeTrialsIndicator", Glass, 44f);
        clock.RaycastTarget = false;
        clock.OutlineWidth = 2f;
        clock.OutlineColor = Rim;
        clock.GameObject.Place(0.5f, 1f, 0f, -30f, 280f, 100f);
        // The first child carries the seconds; the clock writes it.
        var seconds = UIBuild.Label(clock.GameObject, "Seconds", "0", 56f, TextAlign.Right, PlayerUI.Green, bold: true);
        seconds.Shadow = true;
        seconds.GetComponent<RectTransform>()!.Stretch(0f, 0f, 34f, 0f);
        var badge = UIBuild.Panel(clock.GameObject, "Badge", UITheme.Accent, 30f, shadow: false);
        badge.RaycastTarget = false;
        badge.GameObject.Place(0f, 0.5f, 20f, 0f, 60f, 60f);
        var icon = UIBuild.Rect(badge.GameObject, "Icon");
        icon.Stretch(10f, 10f, 10f, 10f);
        var iconImg = icon.GameObject.AddComponent<Image>();
        iconImg.Texture = HudArt.StopwatchIcon;
        iconImg.PreserveAspect = true;
        iconImg.RaycastTarget = false;
        UIBuild.Label(clock.GameObject, "Caption", "TIME TRIAL", 16f, TextAlign.Left, UITheme.Muted, bold: true)
            .GameObject.Place(0f, 0.5f, 92f, 0f, 100f, 24f);
        clock.GameObject.SetActive(false);
        ui.TimeTrialsIndicator = clock.GameObject;
    }

    /// <summary>
    /// UIBuild.Minimap returns the inner map view, and its parent is the bezel. The bezel is what
    /// gets placed in the corner, while PlayerUI is given the view.
    /// </summary>
    private static void BuildMinimap(PlayerUI ui, GameObject hud, RenderTexture? texture, Camera? camera)
    {
        const float d = 330f;
        var view = UIBuild.Minimap(hud, "Minimap", camera, d);
        view.Transform.Parent!.GameObject.Place(1f, 1f, -36f, -36f, d, d);
        if (view.GetComponent<Image>() is { } map && texture is not null)
        {
            // Texture and white colour are set together. Without a texture the image keeps the
            // look UIBuild.Minimap gave it, rather than turning into a plain white disc.
            map.RenderTexture = texture;
            map.Color = Color.White;
        }
        // Icons the scene adds for its own markers go here, above the map and below the bezel's compass.
        var markers = UIBuild.Rect(view.GameObject, "Markers");
        markers.Stretch();
        // The compass badge is parented to the bezel rather than the view, so it can stick out 6
        // above the map's top edge.
        var north = UIBuild.Panel(view.Transform.Parent!.GameObject, "North", UITheme.Accent, 17f, shadow: false);
        north.RaycastTarget = false;
        north.GameObject.Place(0.5f, 1f, 0f, 6f, 34f, 34f);
        UIBuild.Label(north.GameObject, "N", "N", 20f, TextAlign.Center, UITheme.TextDark, bold: true);
        ui.Minimap = view;
    }

    /// <summary>
    /// The number and its unit share one panel by their margins. Of the 124 height the unit takes
    /// the strip from 10 to 40 above the bottom, and the number is centred between 30 and 120.
    /// </summary>
    private static void BuildSpeed(PlayerUI ui, GameObject hud)
    {
        var panel = UIBuild.Panel(hud, "Speedometer", Glass, 40f);
        panel.RaycastTarget = false;
        panel.OutlineWidth = 2f;
        panel.OutlineColor = Rim;
        panel.GameObject.Place(0.5f, 0f, 0f, 30f, 260f, 124f);
        var speed = UIBuild.Label(panel.GameObject, "SpeedText", "0", 70f, TextAlign.Center, UITheme.Text, bold: true);
        speed.Shadow = true;
        speed.GetComponent<RectTransform>()!.Stretch(0f, 30f, 0f, 4f);
        UIBuild.Label(panel.GameObject, "Unit", "km/h", 22f, TextAlign.Center, UITheme.Muted, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0f, 10f, 0f, 84f);
        ui.SpeedText = speed;
    }

    /// <summary>
    /// Each button gets its key, place and PlayerUI handler here, so a click and its shortcut lead
    /// to the same method. The positions depend on neighbouring widgets: the tickers' inner edges
    /// are 150 from the centre, clear of the speedometer's half width of 130.
    /// </summary>
    private static void BuildButtons(PlayerUI ui, GameObject hud)
    {
        // Indicators either side of the speedometer, the hazard switch above it, as on a dashboard.
        ui.TickerLeft = FaceButton(hud, "TickerLeft", HudArt.TickerOff, Key.Q, 100f, 180f);
        ui.TickerLeft.GameObject.Place(0.5f, 0f, -200f, 42f, 100f, 100f);
        ui.TickerLeft.OnClick.AddListener(ui.SwitchLeftTicker);
        ui.TickerRight = FaceButton(hud, "TickerRight", HudArt.TickerOff, Key.E, 100f, 0f);
        ui.TickerRight.GameObject.Place(0.5f, 0f, 200f, 42f, 100f, 100f);
        ui.TickerRight.OnClick.AddListener(ui.SwitchRightTicker);
        ui.EmergencyLights = FaceButton(hud, "EmergencyLights", HudArt.EmergencyLightOff, Key.X, 76f, 0f);
        // The speedometer's top edge is at 30 + 124 = 154, so a bottom offset of 164 leaves a gap
        // of 10 above it.
        ui.EmergencyLights.GameObject.Place(0.5f, 0f, 0f, 164f, 76f, 76f);
        ui.EmergencyLights.OnClick.AddListener(ui.SwitchEmergencyTicker);

        // Lights and horn above the pedals.
        ui.Headlights = FaceButton(hud, "Headlights", HudArt.HeadlightsOff, Key.L, 96f, 0f);
        // The pedals reach up to 40 + 324 = 364, so this row at 396 clears them by 32. The horn
        // covers -140 to -44 from the right edge, and the headlights end 16 before it.
        ui.Headlights.GameObject.Place(1f, 0f, -156f, 396f, 96f, 96f);
        ui.Headlights.OnClick.AddListener(ui.SwitchHeadlights);
        ui.Horn = TextButton(hud, "Horn", "HORN", Key.H, 96f);
        ui.Horn.GameObject.Place(1f, 0f, -44f, 396f, 96f, 96f);
        ui.Horn.OnClick.AddListener(ui.PlayHorn);
        ui.Horn.GameObject.AddComponent<FixedButton>();

        // Pause and camera beside the minimap.
        var pause = TextButton(hud, "Pause", "II", Key.Escape, 84f);
        // The minimap's left edge is 36 + 330 = 366 from the right side of the screen, so -390
        // leaves a gap of 24. Changing the map's size means moving this button and the camera
        // button.
        pause.GameObject.Place(1f, 1f, -390f, -36f, 84f, 84f);
        pause.PadShortcut = PadButton.Start;
        pause.OnClick.AddListener(ui.OpenPauseMenu);
        // P pauses too; this second, unseen button carries that key.
        var pauseKey = UIBuild.Rect(hud, "PauseKey");
        // Zero size leaves nothing to see or click, and the key cap is turned off below for the
        // same reason.
        pauseKey.SizeDelta = Vector2.Zero;
        var alias = pauseKey.GameObject.AddComponent<Button>();
        alias.Shortcut = Key.P;
        alias.ShowShortcut = false;
        alias.OnClick.AddListener(ui.OpenPauseMenu);
        var cam = TextButton(hud, "Camera", "VIEW", Key.C, 84f);
        cam.GameObject.Place(1f, 1f, -390f, -140f, 84f, 84f);
        cam.OnClick.AddListener(ui.SwitchCamera);
    }

    /// <summary>A round HUD button showing a painted face (its child "Face"), with its key on a cap.</summary>
    private static Button FaceButton(GameObject parent, string name, Texture2D face, Key key, float diameter, float faceRotation)
    {
        var back = UIBuild.Panel(parent, name, ButtonBack, diameter, shadow: true);
        back.OutlineWidth = 3f;
        back.OutlineColor = Rim;
        var button = back.GameObject.AddComponent<Button>();
        button.Shortcut = key;
        var faceRt = UIBuild.Rect(back.GameObject, "Face");
        // A margin of a fifth on each side keeps the picture inside the rim: a button 100 wide
        // shows a face of 60 by 60.
        faceRt.Stretch(diameter * 0.2f, diameter * 0.2f, diameter * 0.2f, diameter * 0.2f);
        faceRt.Rotation = faceRotation;
        var img = faceRt.GameObject.AddComponent<Image>();
        img.Texture = face;
        img.PreserveAspect = true;
        // The face lets the pointer through to the back panel, which is the object that carries
        // the Button.
        img.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Like FaceButton, but with a caption in place of a picture.
    /// </summary>
    private static Button TextButton(GameObject parent, string name, string text, Key key, float diameter)
    {
        var back = UIBuild.Panel(parent, name, ButtonBack, diameter, shadow: true);
        back.OutlineWidth = 3f;
        back.OutlineColor = Rim;
        var button = back.GameObject.AddComponent<Button>();
        button.Shortcut = key;
        // Captions longer than two characters get smaller type so they fit the circle: "II" at
        // diameter 84 is about 30 high, while "HORN" at 96 is about 22.
        UIBuild.Label(back.GameObject, "Text", text, text.Length > 2 ? diameter * 0.23f : diameter * 0.36f, TextAlign.Center, UITheme.Text, bold: true);
        return button;
    }

    /// <summary>
    /// ControlsAutoHide collects the three widgets stored here in its Start, so they must be set
    /// before that runs; one left null is skipped and would not fade. The arrows and the wheel
    /// share the bottom-left corner and overlap, and the control chooser tells PlayerUI which of
    /// them to use.
    /// </summary>
    private static void BuildPedalsAndSteering(PlayerUI ui, GameObject hud)
    {
        var pedals = UIBuild.ArrowAxes(hud, "VerticalArrows", vertical: true, 150f, 24f);
        pedals.GameObject.Place(1f, 0f, -40f, 40f, 150f, 324f);
        KeyHint(pedals.GameObject, "Up", "W");
        KeyHint(pedals.GameObject, "Down", "S");
        ui.VerticalArrows = pedals;

        var arrows = UIBuild.ArrowAxes(hud, "SteeringArrows", vertical: false, 140f, 24f);
        arrows.GameObject.Place(0f, 0f, 40f, 40f, 304f, 140f);
        KeyHint(arrows.GameObject, "Left", "A");
        KeyHint(arrows.GameObject, "Right", "D");
        ui.SteeringArrows = arrows;

        var wheel = UIBuild.SteeringWheel(hud, "SteeringWheel", 320f);
        wheel.GameObject.Place(0f, 0f, 40f, 40f, 320f, 320f);
        var hint = UIBuild.Label(wheel.GameObject, "Hint", "DRAG  \u2022  A / D", 18f, TextAlign.Center, UITheme.Muted, bold: true);
        hint.Shadow = true;
        hint.GameObject.Place(0.5f, 1f, 0f, 30f, 300f, 26f);
        hint.GameObject.AddComponent<ToolTip>().m_disableOnStart = false;
        ui.SteeringWheel = wheel;

        // The on-screen arrows show a pressed look while held by the pointer and stay dimmed otherwise.
        foreach (var axes in new[] { pedals, arrows })
            foreach (var b in axes.GameObject.GetComponentsInChildren<AxisButton>(includeInactive: true))
            {
                b.GetComponent<Image>()?.SetAlpha(0.55f);
                b.GameObject.AddComponent<FixedButton>();
            }
    }

    /// <summary>
    /// Puts a key cap on the direct child with the given name. The cap is just a picture and binds
    /// no key. A name that matches no child adds nothing and raises no error, so the names must
    /// agree with those UIBuild.ArrowAxes gives its arrows.
    /// </summary>
    private static void KeyHint(GameObject axes, string arrow, string key)
    {
        var t = axes.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Name != arrow) continue;
            var cap = UIBuild.Panel(child, "Key", new Color(0.09f, 0.1f, 0.13f, 0.95f), 8f, shadow: false);
            cap.RaycastTarget = false;
            cap.OutlineWidth = 1.5f;
            cap.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
            cap.GameObject.Place(1f, 0f, -8f, 8f, 34f, 30f);
            UIBuild.Label(cap.GameObject, "Text", key, 18f, TextAlign.Center, UITheme.Text, bold: true);
        }
    }

    // ------------------------------------------------------------ panels

    /// <summary>A panel root over the whole screen (dimmed behind) with a card in the middle and a coloured header.</summary>
    internal static (GameObject Root, GameObject Card) Modal(GameObject parent, string name, string title, Color accent, float width, float height, bool dim = true)
    {
        var rootRt = UIBuild.Rect(parent, name);
        rootRt.Stretch();
        var back = rootRt.GameObject.AddComponent<Image>();
        back.Color = dim ? Dim : Color.Clear;
        // Without dimming, the backdrop is clear and also lets the pointer through, so the HUD
        // behind stays usable; the control chooser relies on this.
        back.RaycastTarget = dim;

        var card = UIBuild.Panel(rootRt.GameObject, "Card", UITheme.Panel, 28f);
        card.OutlineWidth = 2f;
        card.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        card.GameObject.Place(0.5f, 0.5f, 0f, 0f, width, height);
        var tween = card.GameObject.AddComponent<UITween>();
        // The card starts 40 lower, at 92% size and fully transparent, then settles in a quarter
        // of a second. The open position of zero must match the centred placement above, or the
        // card would come to rest elsewhere.
        tween.ClosedState = new UITweenState(new Vector2(0f, -40f), new Vector2(0.92f, 0.92f), 0f);
        tween.OpenState = new UITweenState(Vector2.Zero, Vector2.One, 1f);
        tween.Duration = 0.25f;
        tween.StartOpen = false;
        card.GameObject.AddComponent<PanelIntro>();

        var header = UIBuild.Panel(card.GameObject, "Header", accent, 28f, shadow: false);
        header.RaycastTarget = false;
        var hrt = header.GetComponent<RectTransform>()!;
        // Anchoring to both top corners with a width delta of 0 makes the header as wide as any
        // card. The pivot on its top edge makes the 92 height hang downwards, so card content has
        // to start below -92.
        hrt.AnchorMin = new Vector2(0f, 1f);
        hrt.AnchorMax = new Vector2(1f, 1f);
        hrt.Pivot = new Vector2(0.5f, 1f);
        hrt.SizeDelta = new Vector2(0f, 92f);
        hrt.AnchoredPosition = Vector2.Zero;
        UIBuild.Label(header.GameObject, "Title", title, 42f, TextAlign.Center, UITheme.TextDark, bold: true);
        // Panels are returned hidden, and callers add their content and components to the inactive
        // tree. Something must activate the root before the player sees it.
        rootRt.GameObject.SetActive(false);
        return (rootRt.GameObject, card.GameObject);
    }

    /// <summary>
    /// Adds wrapped, centred text, with y measured down from the card's top edge. The box is fixed
    /// at 560 by 80, so longer text needs another size or placement.
    /// </summary>
    internal static Label Body(GameObject card, string name, string text, float y, float size = 28f, Color? color = null)
    {
        var label = UIBuild.Label(card, name, text, size, TextAlign.Center, color ?? UITheme.Muted);
        label.WordWrap = true;
        label.GameObject.Place(0.5f, 1f, 0f, y, 560f, 80f);
        return label;
    }

    /// <summary>
    /// Places a button on the card's bottom row, with x measured from the middle. Two of the
    /// default width at -160 and 160 cover -300 to -20 and 20 to 300, leaving 40 between them.
    /// </summary>
    internal static Button CardButton(GameObject card, string name, string caption, Key key, Color color, Color text, float x, float width = 280f)
    {
        var b = UIBuild.Button(card, name, caption, key, color, text);
        b.GameObject.Place(0.5f, 0f, x, 30f, width, 80f);
        return b;
    }

    /// <summary>
    /// Both choices call the same PlayerUI method, with true for the wheel and false for the
    /// arrows. The panel itself has no component, so closing it is left to PlayerUI.
    /// </summary>
    private static GameObject BuildControlSelection(PlayerUI ui, GameObject root)
    {
        var (panel, card) = Modal(root, "ControlSelection", "CHOOSE YOUR CONTROLS", UITheme.Accent, 760f, 400f, dim: false);
        Body(card, "Hint", "How do you want to steer? You can change it next time you drive.", -116f);
        var wheel = Choice(card, "SteeringWheelChoice", "STEERING WHEEL", "Drag the wheel or use A / D", Key.Digit1, -180f);
        wheel.OnClick.AddListener(() => ui.SetSteeringControls(true));
        var arrows = Choice(card, "ArrowsChoice", "ARROWS", "Click the arrows or use A / D", Key.Digit2, 180f);
        arrows.OnClick.AddListener(() => ui.SetSteeringControls(false));
        return panel;
    }

    private static Button Choice(GameObject card, string name, string title, string detail, Key key, float x)
    {
        var b = UIBuild.Button(card, name, title, key, UITheme.PanelLight, UITheme.Text, 30f);
        var img = b.GetComponent<Image>()!;
        img.OutlineWidth = 3f;
        img.OutlineColor = UITheme.Accent;
        b.GameObject.Place(0.5f, 0f, x, 40f, 320f, 150f);
        // Moves the title into the upper part of the button to make room for the detail line. It
        // runs before that line is added, so the search for a label cannot pick the detail by
        // mistake.
        b.GetComponentInChildren<Label>(includeInactive: true)!.GetComponent<RectTransform>()!.Stretch(12f, 50f, 12f, 20f);
        UIBuild.Label(b.GameObject, "Detail", detail, 20f, TextAlign.Center, UITheme.Muted)
            .GetComponent<RectTransform>()!.Stretch(12f, 18f, 12f, 90f);
        return b;
    }

    /// <summary>
    /// The ContractStart component sits on the panel root and is given its labels here. Its Update
    /// fills them from the current pickup's contract, so the empty texts and zeros are placeholders
    /// until then.
    /// </summary>
    private static GameObject BuildContractStart(GameObject root)
    {
        var (panel, card) = Modal(root, "ContractStart", "NEW CONTRACT", UITheme.Accent, 720f, 540f);
        var c = panel.AddComponent<ContractStart>();
        UIBuild.Label(card, "ClientCaption", "YOUR CLIENT", 20f, TextAlign.Center, UITheme.Muted, bold: true)
            .GameObject.Place(0.5f, 1f, 0f, -112f, 600f, 28f);
        c.ClientName = UIBuild.Label(card, "ClientName", "", 44f, TextAlign.Center, UITheme.Text, bold: true);
        c.ClientName.GameObject.Place(0.5f, 1f, 0f, -144f, 640f, 56f);
        c.Exp = Chip(card, "Exp", "XP", UITheme.Info, -150f, -226f);
        c.Reward = Chip(card, "Reward", "CASH  $", UITheme.Good, 150f, -226f);
        c.Brief = UIBuild.Label(card, "Brief", "", 23f, TextAlign.Center, UITheme.Muted);
        c.Brief.GameObject.Place(0.5f, 1f, 0f, -336f, 660f, 30f);
        var decline = CardButton(card, "Decline", "DECLINE", Key.Escape, UITheme.Secondary, UITheme.Text, -160f);
        decline.OnClick.AddListener(c.CloseWindow);
        var accept = CardButton(card, "Accept", "ACCEPT", Key.Enter, UITheme.Accent, UITheme.TextDark, 160f);
        accept.OnClick.AddListener(c.AcceptContract);
        return panel;
    }

    /// <summary>A stat chip: a caption over a large value; returns the value's text.</summary>
    internal static Label Chip(GameObject card, string name, string caption, Color color, float x, float y, float width = 260f)
    {
        var chip = UIBuild.Panel(card, name + "Chip", UITheme.PanelLight, 20f, shadow: false);
        chip.RaycastTarget = false;
        chip.GameObject.Place(0.5f, 1f, x, y, width, 100f);
        UIBuild.Label(chip.GameObject, "Caption", caption, 20f, TextAlign.Top, UITheme.Muted, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, 12f);
        // The value label takes the plain name and the box around it the name with "Chip" added,
        // so a search by name finds the text and not its frame.
        var value = UIBuild.Label(chip.GameObject, name, "0", 44f, TextAlign.Bottom, color, bold: true);
        value.GetComponent<RectTransform>()!.Stretch(0f, 10f, 0f, 0f);
        return value;
    }

    /// <summary>
    /// Lays out the result card from the top down: three chips, the level captions, the progress
    /// bar, then the buttons. The chips are 230 wide and 250 apart, which leaves gaps of 20 and
    /// fits the 800 card.
    /// </summary>
    private static GameObject BuildContractCompleted(GameObject root)
    {
        var (panel, card) = Modal(root, ContractCompleted.ObjectName, "JOB COMPLETE", UITheme.Good, 800f, 640f);
        var c = panel.AddComponent<ContractCompleted>();
        c.CompletionTime = Chip(card, "CompletionTime", "TIME", UITheme.Text, -250f, -120f, 230f);
        c.ExpEarned = Chip(card, "ExpEarned", "XP", UITheme.Info, 0f, -120f, 230f);
        c.RewardAchieved = Chip(card, "RewardAchieved", "CASH  $", UITheme.Good, 250f, -120f, 230f);

        c.CurrentLevel = UIBuild.Label(card, "CurrentLevel", "LEVEL 0", 24f, TextAlign.Left, UITheme.Text, bold: true);
        c.CurrentLevel.GameObject.Place(0.5f, 1f, -230f, -268f, 200f, 32f);
        c.NextLevel = UIBuild.Label(card, "NextLevel", "LEVEL 1", 24f, TextAlign.Right, UITheme.Accent, bold: true);
        c.NextLevel.GameObject.Place(0.5f, 1f, 230f, -268f, 200f, 32f);
        var slider = UIBuild.Slider(card, "LevelProgressBar", UITheme.Accent, 660f, 22f);
        slider.GameObject.Place(0.5f, 1f, 0f, -316f, 660f, 22f);
        // The bar only shows progress; the player cannot drag it.
        slider.GetComponent<Image>()!.RaycastTarget = false;
        // The range is 0 to 1, so the bar expects progress through the level as a fraction, not as
        // raw experience points.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        c.LevelProgressBar = slider;

        var doubleCoins = UIBuild.Button(card, "DoubleCoinsButton", "\u25B6  DOUBLE CASH", Key.R, UITheme.Info, UITheme.Text, 28f);
        // Continue fills 30 to 110 above the card's bottom edge, so 140 leaves a gap of 30 between
        // the two buttons.
        doubleCoins.GameObject.Place(0.5f, 0f, 0f, 140f, 400f, 70f);
        doubleCoins.OnClick.AddListener(c.DoubleCoins);
        c.DoubleCoinsButton = doubleCoins;
        var cont = CardButton(card, "Continue", "CONTINUE", Key.Enter, UITheme.Accent, UITheme.TextDark, 0f, 400f);
        cont.OnClick.AddListener(c.Continue);
        return panel;
    }

    // ------------------------------------------------------------ fader and templates

    private static Image BuildFader(GameObject root)
    {
        // A canvas of its own above every panel, so fades cover the whole screen.
        var canvas = UIBuild.Rect(root, "FaderCanvas");
        canvas.Stretch();
        // The root canvas has sort order 10; a value above it is what keeps the fader on top
        // whatever is added to the root later.
        canvas.GameObject.AddComponent(new Canvas { SortOrder = 50 });
        var rt = UIBuild.Rect(canvas.GameObject, "Fader");
        rt.Stretch();
        var img = rt.GameObject.AddComponent<Image>();
        // Starts fully transparent and ignores the pointer, so the full-screen image neither hides
        // nor blocks the controls while no fade is running.
        img.Color = new Color(0f, 0f, 0f, 0f);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Builds a bar with no parent, so whoever uses the template must attach it under a canvas. The
    /// message starts empty and the red is just the starting colour.
    /// </summary>
    private static GameObject BuildAlertBar()
    {
        var bar = new GameObject("AlertBar");
        bar.AddComponent<RectTransform>();
        var img = bar.AddComponent<Image>();
        img.Color = PlayerUI.Red;
        img.CornerRadius = 32f;
        img.ShadowOffset = 6f;
        img.RaycastTarget = false;
        img.OutlineWidth = 3f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.45f);
        bar.Place(0.5f, 0f, 0f, 250f, 600f, 64f);
        var label = UIBuild.Label(bar, "Message", "", 32f, TextAlign.Center, UITheme.Text, bold: true);
        label.Shadow = true;
        return bar;
    }

    /// <summary>
    /// The root stretches over its parent so that the cinema bars can reach the screen's edges,
    /// while the message card sits above the lower bar: the bar is 70 high and the card starts at
    /// 150.
    /// </summary>
    private static GameObject BuildCutsceneBox()
    {
        var box = new GameObject("CutsceneBox");
        box.AddComponent<RectTransform>().Stretch();
        var card = UIBuild.Panel(box, "Box", UITheme.Panel, 24f);
        card.RaycastTarget = false;
        card.OutlineWidth = 2f;
        card.OutlineColor = new Color(1f, 1f, 1f, 0.14f);
        card.GameObject.Place(0.5f, 0f, 0f, 150f, 1160f, 130f);
        var message = UIBuild.Label(card.GameObject, "Message", "", 38f, TextAlign.Center, UITheme.Text, bold: true);
        message.WordWrap = true;
        // The side margin of 48 keeps the text clear of the accent stripe, which covers 18 to 26
        // from the left edge.
        message.GetComponent<RectTransform>()!.Stretch(48f, 10f, 48f, 10f);
        var stripe = UIBuild.Panel(card.GameObject, "Stripe", UITheme.Accent, 4f, shadow: false);
        stripe.RaycastTarget = false;
        stripe.GameObject.Place(0f, 0.5f, 18f, 0f, 8f, 86f);
        // Cinema bars top and bottom while the camera frames the scene.
        foreach (var (name, y) in new[] { ("TopBar", 1f), ("BottomBar", 0f) })
        {
            var bar = UIBuild.Rect(box, name);
            // The one y value serves as anchor and pivot, so each bar grows inwards from its own
            // edge: 1 pins it to the top and extends it 70 down, 0 pins it to the bottom and
            // extends it 70 up.
            bar.AnchorMin = new Vector2(0f, y);
            bar.AnchorMax = new Vector2(1f, y);
            bar.Pivot = new Vector2(0.5f, y);
            bar.SizeDelta = new Vector2(0f, 70f);
            bar.AnchoredPosition = Vector2.Zero;
            var img = bar.GameObject.AddComponent<Image>();
            img.Color = new Color(0f, 0f, 0f, 0.85f);
            img.RaycastTarget = false;
        }
        return box;
    }
}
