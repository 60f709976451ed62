/*
 * Builds a sample HUD from fixed values and can render it to an image without starting a game.
 * Build creates a minimap camera, three markers and one canvas root, which the private Build
 * methods fill with widgets before it is spawned. Capture opens the window, creates the engine and
 * GPU helpers, calls Build, then for each frame ticks the engine, paints the minimap's target and
 * draws the interface over a painted backdrop. The two halves meet through the engine: Capture
 * finds the minimap view there and reaches the render texture through its camera. Positions are
 * hand-computed offsets, so resizing one widget usually means moving its neighbours.
 */
using System.Numerics;
using Curbside.Desktop.Hosting;
using Curbside.Desktop.Input;
using Curbside.Desktop.Rendering;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;
using Raylib_cs;
using Camera = Curbside.Platform.Rendering.Camera;
using PColor = Curbside.Platform.Core.Color;

namespace Curbside.Desktop.Interface;

/// <summary>
/// One of each interface widget laid out as a driving HUD with a contract panel over it: cash and level,
/// condition bars, the time-trial clock, a round minimap with markers, light and horn buttons with their
/// keys, the steering wheel, both arrow pairs, a slider, a toggle group, enabled and disabled buttons,
/// an alert bar and a radial timer. Used to check the interface's look in a screenshot.
/// </summary>
public static class UiGallery
{
    public const string CanvasName = "UiGallery";

    /// <summary>Builds the gallery into the active scene and returns its canvas object.</summary>
    public static GameObject Build(Engine engine)
    {
        // The target is square, which PaintStandInMap depends on: it derives the street positions
        // on both axes from the width alone.
        var minimapTarget = new RenderTexture(512, 512, "GalleryMinimap");
        var camObj = new GameObject("GalleryMinimapCamera");
        camObj.Transform.Position = new Vector3(0f, 46f, 0f);
        camObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 60f;
        cam.TargetTexture = minimapTarget;
        engine.Spawn(camObj);

        // The camera stands over x = 0, z = 0. The fuel station and pickup lie about 33 and 35
        // units from that point, while the car wash is about 152 away and is the one pinned to the
        // border, so both marker cases appear.
        SpawnMarker(engine, "FuelStation", new Vector3(-25f, 0f, 22f), "fuelstation", new PColor(0.95f, 0.3f, 0.25f), "F", false);
        SpawnMarker(engine, "CarWash", new Vector3(140f, 0f, 60f), "carwash", new PColor(0.2f, 0.6f, 1f), "W", true);
        SpawnMarker(engine, "Pickup", new Vector3(30f, 0f, -18f), "pickup", UITheme.Accent, "$", false);

        var root = UIBuild.Canvas(CanvasName, sortOrder: 10);
        UIBuild.DragArea(root);
        BuildTopBar(root);
        BuildBars(root);
        var map = UIBuild.Minimap(root, "Minimap", cam, 360f);
        // UIBuild.Minimap returns the view, not its frame, so the placement goes to the parent.
        // The bars below are placed through their parent for the same reason.
        map.Transform.Parent!.GameObject.Place(1f, 1f, -36f, -36f, 360f, 360f);
        BuildLightButtons(root);
        BuildDrivingControls(root);
        BuildContractPanel(root);
        BuildAlert(root);
        UIBuild.Fader(root);
        // Spawned last, so the engine receives the canvas with its widgets already attached.
        engine.Spawn(root);
        return root;
    }

    private static void SpawnMarker(Engine engine, string name, Vector3 pos, string tag, PColor color, string glyph, bool pin)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = pos;
        // The marker's fields are set before the object is spawned, so the engine does not meet it
        // half configured.
        var m = obj.AddComponent<MinimapMarker>();
        m.MarkerTag = tag;
        m.IconColor = color;
        m.Glyph = glyph;
        m.PinToBorder = pin;
        engine.Spawn(obj);
    }

    private static void BuildTopBar(GameObject root)
    {
        var cash = UIBuild.Panel(root, "CashPanel", UITheme.Panel, 32f);
        cash.GameObject.Place(0f, 1f, 36f, -36f, 330f, 76f);
        // The Stretch calls here use the insets in the order left, bottom, right, top: 28 pads the
        // dollar sign on the left, 30 pads the amount on the right.
        UIBuild.Label(cash.GameObject, "Dollar", "$", 44f, TextAlign.Left, UITheme.Accent, bold: true)
            .GetComponent<RectTransform>()!.Stretch(28f, 0f, 0f, 0f);
        UIBuild.Label(cash.GameObject, "CashText", "12,345", 44f, TextAlign.Right, new PColor(0.3f, 1f, 0.45f), bold: true)
            .GetComponent<RectTransform>()!.Stretch(0f, 0f, 30f, 0f);

        var level = UIBuild.Panel(root, "LevelPanel", UITheme.Panel, 32f);
        // The cash panel ends at 36 + 330 = 366, so starting at 382 leaves a gap of 16.
        level.GameObject.Place(0f, 1f, 382f, -36f, 250f, 76f);
        var badge = UIBuild.Panel(level.GameObject, "Badge", UITheme.Accent, 28f, shadow: false);
        badge.GameObject.Place(0f, 0.5f, 12f, 0f, 56f, 56f);
        UIBuild.Label(badge.GameObject, "Level", "4", 32f, TextAlign.Center, UITheme.TextDark, bold: true);
        UIBuild.Label(level.GameObject, "LevelText", "LEVEL 4", 24f, TextAlign.TopLeft, UITheme.Text, bold: true)
            .GetComponent<RectTransform>()!.Stretch(84f, 0f, 16f, 12f);
        var xp = UIBuild.Bar(level.GameObject, "XpBar", UITheme.Accent, 140f, 10f);
        xp.FillAmount = 0.62f;
        xp.Transform.Parent!.GameObject.Place(0f, 0f, 84f, 16f, 146f, 10f);

        // The time-trial clock with a ring that empties as time runs out.
        var clock = UIBuild.Panel(root, "TimeTrialsIndicator", UITheme.Panel, 40f);
        clock.GameObject.Place(0.5f, 1f, 0f, -30f, 250f, 92f);
        // Two rings of equal size and position: this one is the track, and the coloured one added
        // after it covers 0.7 of the circle. That fraction and the 0:42 text are separate
        // literals, so changing one does not move the other.
        var ringBack = UIBuild.Panel(clock.GameObject, "RingBack", UITheme.Track, 32f, shadow: false);
        ringBack.GameObject.Place(0f, 0.5f, 14f, 0f, 64f, 64f);
        ringBack.FillMethod = FillMethod.Radial;
        ringBack.RingThickness = 8f;
        var ring = UIBuild.Panel(clock.GameObject, "Ring", UITheme.Good, 32f, shadow: false);
        ring.GameObject.Place(0f, 0.5f, 14f, 0f, 64f, 64f);
        ring.FillMethod = FillMethod.Radial;
        ring.RingThickness = 8f;
        ring.FillAmount = 0.7f;
        UIBuild.Label(clock.GameObject, "Seconds", "0:42", 48f, TextAlign.Right, UITheme.Good, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0f, 0f, 26f, 0f);

        var pause = UIBuild.IconButton(root, "Pause", "II", Key.P, 76f);
        // The minimap takes up 36 + 360 = 396 from the right edge, so an offset of 420 leaves 24
        // between it and the button.
        pause.GameObject.Place(1f, 1f, -420f, -36f, 76f, 76f);
    }

    private static void BuildBars(GameObject root)
    {
        var panel = UIBuild.Panel(root, "Condition", UITheme.Panel, 24f);
        panel.GameObject.Place(0f, 1f, 36f, -132f, 330f, 168f);
        (string Name, string Text, PColor Color, float Fill)[] bars =
        [
            ("HealthBar", "DAMAGE", UITheme.Bad, 0.25f),
            ("FuelBar", "FUEL", UITheme.Accent, 0.72f),
            ("CopCounter", "POLICE", UITheme.Info, 0.4f),
        ];
        for (int i = 0; i < bars.Length; i++)
        {
            // Rows start at -26, -74 and -122. The last 24-high label ends at 146 inside the
            // 168-high panel, so a fourth row at -170 would need a taller one.
            float y = -26f - i * 48f;
            var label = UIBuild.Label(panel.GameObject, bars[i].Name + "Label", bars[i].Text, 20f, TextAlign.Left, UITheme.Muted, bold: true);
            label.GameObject.Place(0f, 1f, 22f, y, 110f, 24f);
            var bar = UIBuild.Bar(panel.GameObject, bars[i].Name, bars[i].Color, 180f, 14f);
            bar.FillAmount = bars[i].Fill;
            // Dropping the 14-high bar by 5 centres it on the 24-high label, as (24 - 14) / 2 = 5.
            bar.Transform.Parent!.GameObject.Place(0f, 1f, 128f, y - 5f, 180f, 14f);
        }
    }

    private static void BuildLightButtons(GameObject root)
    {
        (string Name, string Glyph, Key Key)[] buttons =
        [
            ("TickerLeft", "\u25C0", Key.Q),
            ("EmergencyLights", "\u26A0", Key.X),
            ("TickerRight", "\u25B6", Key.E),
            ("Headlights", "\u25CF", Key.L),
            ("Horn", "\u266A", Key.H),
            ("Camera", "\u21BB", Key.C),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UIBuild.IconButton(root, buttons[i].Name, buttons[i].Glyph, buttons[i].Key, 92f);
            int col = i % 3, row = i / 3;
            // Offsets run leftwards from the right edge, hence 2 - col: the last column sits at
            // -36. The 112 step is a 92 button plus a gap of 20. Horn, i = 4, has col 1 and row 1
            // and lands at (-148, -72).
            b.GameObject.Place(1f, 0.5f, -36f - (2 - col) * 112f, 40f - row * 112f, 92f, 92f);
            // The tint is matched by name, so renaming the entry in the table above would silently
            // drop it.
            if (buttons[i].Name == "TickerLeft") b.GetComponentInChildren<Label>()!.Color = UITheme.Good;
        }
    }

    private static void BuildDrivingControls(GameObject root)
    {
        var wheel = UIBuild.SteeringWheel(root, "SteeringWheel", 330f);
        wheel.GameObject.Place(0f, 0f, 40f, 40f, 330f, 330f);
        wheel.GetComponent<RectTransform>()!.Rotation = -25f;

        var steer = UIBuild.ArrowAxes(root, "SteeringArrows", vertical: false, 132f, 20f);
        // The width holds two arrows and their gap, 2 * 132 + 20 = 284; the vertical pair below is
        // 2 * 150 + 24 = 324 high. Changing an arrow size or gap means recomputing these.
        steer.GameObject.Place(0f, 0f, 410f, 40f, 284f, 132f);

        var pedals = UIBuild.ArrowAxes(root, "VerticalArrows", vertical: true, 150f, 24f);
        pedals.GameObject.Place(1f, 0f, -40f, 40f, 150f, 324f);
    }

    private static void BuildContractPanel(GameObject root)
    {
        var panel = UIBuild.Panel(root, "ContractStart", UITheme.Panel, 28f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new PColor(1f, 1f, 1f, 0.12f);
        panel.GameObject.Place(0.5f, 0.5f, 0f, -20f, 720f, 600f);
        var tween = panel.GameObject.AddComponent<UITween>();
        // The open position repeats the panel's offset from Place, so move both together. The
        // closed state is 40 lower and at 90% scale; StartOpen makes the panel begin in the open
        // state, so no opening call is needed before the capture.
        tween.OpenState = new UITweenState(new Vector2(0f, -20f), Vector2.One, 1f);
        tween.ClosedState = new UITweenState(new Vector2(0f, -60f), new Vector2(0.9f, 0.9f), 0f);
        tween.StartOpen = true;

        var header = UIBuild.Panel(panel.GameObject, "Header", UITheme.Accent, 28f, shadow: false);
        header.RaycastTarget = false;
        var hrt = header.GetComponent<RectTransform>()!;
        // Anchors from 0 to 1 across the top tie the header's width to the panel's, and the zero
        // in SizeDelta adds nothing to it. Place takes a single anchor point, so these fields are
        // set directly.
        hrt.AnchorMin = new Vector2(0f, 1f);
        hrt.AnchorMax = new Vector2(1f, 1f);
        hrt.Pivot = new Vector2(0.5f, 1f);
        hrt.SizeDelta = new Vector2(0f, 96f);
        hrt.AnchoredPosition = Vector2.Zero;
        UIBuild.Label(header.GameObject, "Title", "NEW CONTRACT", 44f, TextAlign.Center, UITheme.TextDark, bold: true);

        UIBuild.Label(panel.GameObject, "ClientName", "Margaret Okafor", 40f, TextAlign.Center, UITheme.Text, bold: true)
            .GameObject.Place(0.5f, 1f, 0f, -124f, 640f, 50f);
        UIBuild.Label(panel.GameObject, "Kind", "TIME TRIAL  \u2022  80 s limit", 24f, TextAlign.Center, UITheme.Muted)
            .GameObject.Place(0.5f, 1f, 0f, -176f, 640f, 30f);

        StatChip(panel.GameObject, "Exp", "XP", "+120", UITheme.Info, -150f);
        StatChip(panel.GameObject, "Reward", "CASH", "$300", UITheme.Good, 150f);

        UIBuild.Label(panel.GameObject, "ProgressLabel", "LEVEL 4  \u2192  LEVEL 5", 22f, TextAlign.Left, UITheme.Muted, bold: true)
            .GameObject.Place(0.5f, 1f, 0f, -334f, 520f, 28f);
        var slider = UIBuild.Slider(panel.GameObject, "LevelProgressBar", UITheme.Accent, 520f, 18f);
        // The same 0.62 is written into the XP bar in BuildTopBar; nothing links the two.
        slider.Value = 0.62f;
        slider.GameObject.Place(0.5f, 1f, 0f, -376f, 520f, 18f);

        var group = panel.GameObject.AddComponent<ToggleGroup>();
        var wheelToggle = UIBuild.Toggle(panel.GameObject, "WheelToggle", "WHEEL", group, Key.Digit1);
        wheelToggle.GameObject.Place(0.5f, 1f, -105f, -420f, 200f, 52f);
        var arrowToggle = UIBuild.Toggle(panel.GameObject, "ArrowsToggle", "ARROWS", group, Key.Digit2);
        arrowToggle.GameObject.Place(0.5f, 1f, 105f, -420f, 200f, 52f);
        // Switched on only after both toggles have been created with the group, so the group
        // already has both when the selection is made.
        wheelToggle.IsOn = true;

        var decline = UIBuild.Button(panel.GameObject, "Decline", "DECLINE", Key.Escape, UITheme.Secondary, UITheme.Text);
        decline.GameObject.Place(0.5f, 0f, -170f, 28f, 300f, 80f);
        var accept = UIBuild.Button(panel.GameObject, "Accept", "ACCEPT", Key.Enter, UITheme.Accent, UITheme.TextDark);
        accept.GameObject.Place(0.5f, 0f, 170f, 28f, 300f, 80f);

        // A child of the root, not of the panel, so the panel's tween does not carry it along. The
        // panel's lower edge is at -20 - 300 = -320 and the button's top at -380 + 32 = -348,
        // leaving 28 between them.
        var doubleCoins = UIBuild.Button(root, "DoubleCoinsButton", "\u25B6  DOUBLE CASH", Key.R, UITheme.Info, UITheme.Text, 26f);
        doubleCoins.GameObject.Place(0.5f, 0.5f, 0f, -380f, 340f, 64f);
        doubleCoins.Interactable = false;
    }

    private static void StatChip(GameObject parent, string name, string caption, string value, PColor color, float x)
    {
        // The suffix keeps the chip's name apart from its value label, which takes the plain name:
        // "Exp" yields a chip "ExpChip" holding a label "Exp".
        var chip = UIBuild.Panel(parent, name + "Chip", UITheme.PanelLight, 20f, shadow: false);
        chip.RaycastTarget = false;
        chip.GameObject.Place(0.5f, 1f, x, -222f, 260f, 92f);
        UIBuild.Label(chip.GameObject, "Caption", caption, 20f, TextAlign.Top, UITheme.Muted, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, 10f);
        UIBuild.Label(chip.GameObject, name, value, 42f, TextAlign.Bottom, color, bold: true)
            .GetComponent<RectTransform>()!.Stretch(0f, 8f, 0f, 0f);
    }

    private static void BuildAlert(GameObject root)
    {
        var bar = UIBuild.Panel(root, "AlertBar", UITheme.Bad.WithAlpha(0.92f), 26f);
        bar.RaycastTarget = false;
        // The clock ends at 30 + 92 = 122 below the top edge, so the alert starts 18 under it.
        bar.GameObject.Place(0.5f, 1f, 0f, -140f, 420f, 60f);
        UIBuild.Label(bar.GameObject, "Message", "Accident -$3", 30f, TextAlign.Center, UITheme.Text, bold: true);
    }

    /// <summary>
    /// Opens a window, shows the gallery for a few frames over a plain backdrop and saves a screenshot.
    /// Returns 0 on success.
    /// </summary>
    public static int Capture(string path, int width = 1280, int height = 720, int frames = 20)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the multisampling hint while creating the window, so it has to be set
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Curbside interface gallery");
        if (!Raylib.IsWindowReady()) return 1;
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.GetSystem<InputState>().Source = new RaylibInputSource();
        // Textures and render targets need the graphics context, so the GPU helpers are created
        // only once the window is ready.
        var gpu = new GpuResources();
        var layer = new InterfaceLayer(gpu);
        Build(engine);
        var map = engine.FindObjectOfType<MinimapView>();
        try
        {
            double drawMs = 0;
            var whole = new System.Diagnostics.Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                // Timing covers only the second half of the run, keeping first-use work such as
                // texture uploads in the early frames out of the average. With 20 frames it starts
                // at i = 10.
                if (i == frames / 2) whole.Start();
                // A fixed step, whatever the real frame time: 20 frames advance the interface by a
                // third of a second.
                engine.Tick(1f / 60f);
                // Painted before BeginDrawing because it switches to another render target, and
                // before the layer draws so the minimap has content in that frame. The GPU target
                // is made on the first call and reused afterwards.
                if (map?.Camera?.TargetTexture is { } rt) PaintStandInMap(gpu.RenderTarget(rt));
                Raylib.BeginDrawing();
                PaintBackdrop(width, height);
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                layer.Draw(engine, new WindowFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                if (i >= frames / 2) drawMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Raylib.EndDrawing();
            }
            whole.Stop();
            Screenshot.Save(path);
            // Counts the frames from frames / 2 onwards: 21 frames start at 10 and measure 11. The
            // lower bound of 1 avoids dividing by zero when frames is 0.
            int measured = Math.Max(1, frames - frames / 2);
            Console.WriteLine($"gallery at {width} x {height}: {whole.Elapsed.TotalMilliseconds / measured:F2} ms a frame in all, " +
                $"{drawMs / measured:F2} ms in the interface layer's calls");
        }
        finally
        {
            // Runs after an exception too, which still reaches the caller, so 0 is returned only
            // if the screenshot step completed.
            engine.Shutdown();
            // GPU objects go before the window that owns their context.
            layer.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void PaintBackdrop(int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height * 6 / 10, new Raylib_cs.Color(88, 140, 196, 255), new Raylib_cs.Color(190, 205, 214, 255));
        Raylib.DrawRectangleGradientV(0, height * 6 / 10, width, height * 4 / 10, new Raylib_cs.Color(70, 74, 80, 255), new Raylib_cs.Color(40, 42, 46, 255));
        for (int i = 0; i < 14; i++)
        {
            // Sizes come from the index, not a random source, so repeated captures show the same
            // skyline. For i = 3, w = 50 + 111 % 70 = 91 and h = 90 + 159 % 160 = 249.
            int w = 50 + (i * 37) % 70, h = 90 + (i * 53) % 160;
            int x = i * width / 14;
            Raylib.DrawRectangle(x, height * 6 / 10 - h, w, h, new Raylib_cs.Color(120 + i * 5 % 40, 110, 104, 255));
        }
    }

    private static void PaintStandInMap(RenderTexture2D target)
    {
        // The 3D renderer fills this in the game; the gallery draws a simple street grid instead.
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(58, 92, 66, 255));
        int w = target.Texture.Width, h = target.Texture.Height;
        for (int i = 0; i < 6; i++)
        {
            // Centre line of a 28-wide street, used both across and down. At 512 pixels the first
            // two are at 30 and 132.
            int p = i * w / 5 + 30;
            Raylib.DrawRectangle(p - 14, 0, 28, h, new Raylib_cs.Color(52, 55, 62, 255));
            Raylib.DrawRectangle(0, p - 14, w, 28, new Raylib_cs.Color(52, 55, 62, 255));
        }
        // Blocks fill the gaps between streets with a margin of 8. At 512 pixels the first street
        // ends at 44, the block spans 52 to 110 (512 / 5 - 44 = 58), and the next street starts at
        // 118.
        for (int bx = 0; bx < 5; bx++)
            for (int by = 0; by < 5; by++)
                Raylib.DrawRectangle(bx * w / 5 + 52, by * h / 5 + 52, w / 5 - 44, h / 5 - 44, new Raylib_cs.Color(150, 140, 128, 255));
        // The route runs from the middle of the map to y = 30, the centre line of the first
        // horizontal street, then follows it to the right.
        Raylib.DrawLineEx(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, 30), 10f, new Raylib_cs.Color(60, 150, 255, 255));
        Raylib.DrawLineEx(new Vector2(w / 2f, 30), new Vector2(w - 30, 30), 10f, new Raylib_cs.Color(60, 150, 255, 255));
        Raylib.EndTextureMode();
    }
}
