using System.Globalization;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.View;

/// <summary>
/// Keeps the frame rate up by lowering the render resolution of the 3D view, and raises it again when there is
/// headroom (the interface is drawn at the window's own size and stays sharp). Measures frames per second twice a
/// second, keeps a per-scene average, and every 2 seconds ("refreshResolution") compares it with the limits: down
/// by 82% of the size the first time in a run, 92% after, never below 69% of the native size; up by 110%, never
/// above it. By default a new size is applied when the next scene starts. Sizes and the resize state are shared by
/// the whole run (<see cref="DynamicResolutionState"/>).
/// </summary>
public sealed class DynamicResolution : Component
{
    public const float startingPeriod = 0.5f;
    public const float regimePeriod = 2.0f;
    public const float avgFpsStartPeriod = 2.0f;
    public const float MinimalFraction = 0.69f;
    public const float FirstLowering = 0.82f, LaterLowering = 0.92f, Raising = 1.1f;

    public const string display =
        "{0} FPS - {8} Avg FPS\nResolution at next refresh: {1}x{2}\nOriginal resolution: {3}x{4}\nCurrent res and modifier: {5}x{6} * {7}";

    public bool EnableText = true;
    public bool DisableResolutionChangesAndEvaluation;
    public float StartingRatioOverride = 1f;
    public bool StaticResolution;
    public bool BasedOnSceneAvg = true;
    public int InvokeRecursively = 1;
    public bool OnlyOnSceneChange = true;
    public int InferiorFpsLimit = 29;
    public int SuperiorFpsLimit = 49;
    public int TargetFps = 60;

    private bool startAvg;
    private int fpsAccumulator;
    private double fpsNextPeriod;
    private int currentFps;
    private int avgFpsAccumulator;
    private int currentAvgFps;
    private Label? text;
    private int minimalwidth, minimalheight;
    private DynamicResolutionState _shared = null!;

    public int CurrentFps => currentFps;
    public int CurrentAvgFps => currentAvgFps;

    /// <summary>The run's shared sizes and resize state.</summary>
    public DynamicResolutionState Shared => _shared;

    protected override void Start()
    {
        _shared = DynamicResolutionState.For(Run);
        if (DisableResolutionChangesAndEvaluation || _shared.Suspended) GameObject.SetActive(false);
        _shared.fpsMeasurePeriod = startingPeriod;
        var screen = Run.Screen;
        if (_shared.originalwidth == 0) _shared.originalwidth = screen.Width;
        if (_shared.originalheight == 0) _shared.originalheight = screen.Height;
        if (_shared.currentwidth == 0) _shared.currentwidth = _shared.originalwidth;
        if (_shared.currentheight == 0) _shared.currentheight = _shared.originalheight;
        minimalwidth = (int)(_shared.originalwidth * MinimalFraction);
        minimalheight = (int)(_shared.originalheight * MinimalFraction);
        float ratio = _shared.resized ? 1f : StartingRatioOverride;
        fpsNextPeriod = Time.RealtimeSinceStartup + startingPeriod;
        text = GetComponent<Label>();
        if (EnableText) updateOverlay();
        else if (text is not null) text.Text = "";

        if (ratio != 1f) resize((int)(ratio * _shared.currentwidth), (int)(ratio * _shared.currentheight));
        else if (_shared.resized && OnlyOnSceneChange)
        {
            // The size decided in the previous scene takes effect now; that scene's average is forgotten.
            resize(_shared.currentwidth, _shared.currentheight);
            _shared.lastSceneAvgFps = 0;
        }

        if (StaticResolution || _shared.Suspended) return;
        if (InvokeRecursively == -1 || InvokeRecursively >= 1) Invoke(nameof(refreshResolution), regimePeriod);
    }

    protected override void Update()
    {
        fpsAccumulator++;
        avgFpsAccumulator++;
        if (!(Time.RealtimeSinceStartup > fpsNextPeriod)) return;

        int measured = (int)(fpsAccumulator / _shared.fpsMeasurePeriod);
        if (measured < currentFps) startAvg = true;
        currentFps = measured;
        fpsAccumulator = 0;
        fpsNextPeriod += startingPeriod;

        if (BasedOnSceneAvg)
        {
            float sinceLoad = Time.TimeSinceLevelLoad;
            if (startAvg && sinceLoad > avgFpsStartPeriod)
            {
                currentAvgFps = (int)(avgFpsAccumulator / sinceLoad);
                _shared.lastSceneAvgFps = currentAvgFps;
            }
            else
            {
                // Until the rate first drops, the average is seeded as if the whole scene had run at this rate.
                currentAvgFps = currentFps;
                avgFpsAccumulator = (int)(sinceLoad * currentFps);
            }
        }

        if (EnableText) updateOverlay();
        else if (text is not null) text.Text = "";
    }

    /// <summary>One evaluation: lower or raise the size for the next refresh; scheduled every 2 seconds by name.</summary>
    public void refreshResolution()
    {
        var s = _shared;
        int avg = BasedOnSceneAvg ? (s.lastSceneAvgFps > 0 ? s.lastSceneAvgFps : currentAvgFps) : currentFps;
        bool changed = false;
        if (avg >= 1 && avg < InferiorFpsLimit && s.currentheight > minimalheight)
        {
            float f = s.resized ? LaterLowering : FirstLowering;
            s.currentheight = Math.Max(minimalheight, (int)(f * s.currentheight));
            s.currentwidth = Math.Max(minimalwidth, (int)(f * s.currentwidth));
            if (!OnlyOnSceneChange) resize(s.currentwidth, s.currentheight);
            changed = true;
        }
        else if (s.resized && avg >= SuperiorFpsLimit && s.currentheight < s.originalheight)
        {
            s.currentheight = Math.Min(s.originalheight, (int)(Raising * s.currentheight));
            s.currentwidth = Math.Min(s.originalwidth, (int)(Raising * s.currentwidth));
            if (!OnlyOnSceneChange) resize(s.currentwidth, s.currentheight);
            changed = true;
        }
        s.resized = true;
        if (changed && InvokeRecursively > 0) InvokeRecursively--;
        if (InvokeRecursively == -1 || InvokeRecursively >= 1) Invoke(nameof(refreshResolution), regimePeriod);
    }

    private void resize(int width, int height)
    {
        Run.Log.Info(string.Format(CultureInfo.InvariantCulture, "resizing to {0}x{1}", width, height));
        Run.Screen.SetResolution(width, height, true, TargetFps);
        _shared.resized = true;
    }

    /// <summary>The overlay text: the measurements, the sizes and the mode.</summary>
    public string OverlayText()
    {
        var s = _shared;
        var screen = Run.Screen;
        string body = string.Format(CultureInfo.InvariantCulture, display, currentFps, s.currentwidth, s.currentheight,
            s.originalwidth, s.originalheight, screen.Width, screen.Height, s.resized ? 1f : StartingRatioOverride, currentAvgFps);
        string mode = OnlyOnSceneChange ? "only at scene change" : "can change during scene";
        string times = InvokeRecursively == -1 ? "recursively" : InvokeRecursively.ToString(CultureInfo.InvariantCulture) + " times\n      ";
        return body + "\nMode: " + mode + " " + times + (BasedOnSceneAvg ? "based on scene average" : "");
    }

    private void updateOverlay()
    {
        string overlay = OverlayText();
        if (text is not null) text.Text = overlay;
        Run.Log.Info(overlay);
    }
}
