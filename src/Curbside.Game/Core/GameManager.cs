using Curbside.Platform.Audio;
using Curbside.Platform.Display;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Core;

/// <summary>
/// The run-long manager: holds the live profile and the chosen mode, fixes the frame rate, picks the graphics
/// quality from the graphics memory, and lowers the in-game sound while a menu covers the driving screen.
/// </summary>
public sealed class GameManager : RunLongManager<GameManager>
{
    public const string InGameVolumeParameter = "ingame_Volume";


    public SaveData PlayerStats = null!;
    public GameMode CurrMode = GameMode.GM_Freemode;
    public int TotalLevels = 30;
    public AudioMixer? audioMixer;
    public Resolution CurrRes;

    protected override void Start()
    {
        CurrRes = Run.Screen.CurrentResolution;
        PlayerStats = LoadGame();
        Time.TargetFrameRate = 60;
        SettingsOnStart();
    }

    public void SaveGame() => SaveGameManager.instance!.SaveGame(PlayerStats);

    public SaveData LoadGame() => SaveGameManager.instance!.LoadGame();

    /// <summary>Experience points a level takes; every level shown or logged is counted in these.</summary>
    public const int XPPerLevel = 1000;

    /// <summary>The level rule: 1000 experience points per level, whole-number division.</summary>
    public static int CalculateLevel(int XP) => XP / XPPerLevel;

    /// <summary>
    /// Fraction shown by the level-progress sliders: XP / 1000 below the first level, otherwise
    /// XP / (level × 1000) − 1 in floating point (2500 XP gives 0.25).
    /// </summary>
    public static float CalculateLevelProgress(int XP)
    {
        if (XP < XPPerLevel) return XP / (float)XPPerLevel;
        int level = CalculateLevel(XP);
        return (float)XP / (level * XPPerLevel) - 1f;
    }

    public void SetGraphicsQuality(int Q)
    {
        PlayerStats.GraphicsSettings = Q;
        float factor = Q switch { 2 => 1f, 1 => 0.85f, 0 => 0.75f, _ => -1f };
        if (factor > 0f)
        {
            var (w, h) = ScaledResolution(CurrRes, factor);
            Run.Screen.SetResolution(w, h, fullScreen: true);
        }
        SaveGame();
    }

    /// <summary>Each side converted to float, scaled in 32-bit float, truncated toward zero.</summary>
    public static (int Width, int Height) ScaledResolution(Resolution res, float factor) =>
        ((int)(res.Width * factor), (int)(res.Height * factor));

    public void TurnOffIngameSound(bool Status) => audioMixer?.SetFloat(InGameVolumeParameter, Status ? -30f : 0f);

    /// <summary>Picks the quality from the graphics memory; the stored choice is overwritten at each start.</summary>
    public void SettingsOnStart() => SetGraphicsQuality(QualityForMemory(Run.Screen.GraphicsMemorySize));

    public static int QualityForMemory(int megabytes) => megabytes <= 2048 ? 0 : megabytes <= 4096 ? 1 : 2;
}
