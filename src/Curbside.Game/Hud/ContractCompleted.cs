using System.Collections;
using Curbside.Game.Content;
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Services;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// The contract result panel (its object is named "ContractCompleted(Clone)"): shows the job time, XP, cash and
/// the level progress, offers the double-cash advert, and on continue pays the job into the profile.
/// </summary>
public sealed class ContractCompleted : Component
{
    public const string ObjectName = "ContractCompleted(Clone)";
    public const string TimePattern = @"hh\:mm\:ss";

    public Label? CompletionTime;
    public Label? ExpEarned;
    public Label? RewardAchieved;
    public Label? CurrentLevel;
    public Label? NextLevel;
    public Slider? LevelProgressBar;
    public Button? DoubleCoinsButton;
    public MissionManager? CurrMM;
    public GameManager? CurrGM;
    public AdManager? CurrAM;
    public PlayerUI? UIScript;

    private Coroutine? _bar;
    private long _msShown = -1;
    private int _xpShown = int.MinValue, _cashShown = int.MinValue, _levelShown = int.MinValue, _nextShown = int.MinValue;

    protected override void Awake()
    {
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        CurrGM = GameManager.instance;
        CurrAM = AdManager.instance;
        if (CurrGM is { CurrMode: GameMode.GM_ChallengeMode })
            GameAnalytics.LogEvent(Run, "LevelCompletedChallengeMode" + CurrGM.PlayerStats.SelectedChallenge);
    }

    // Each showing of the panel animates the progress bar from empty.
    protected override void OnEnable() => SetSliderVal();

    protected override void Update() => UpdateUI();

    /// <summary>Refreshes every text from the job cycle, the current contract and the profile.</summary>
    public void UpdateUI()
    {
        if (CurrMM is null) return;
        // Texts are rebuilt only when what they show changes, so an open panel makes no garbage.
        long ms = (long)Math.Round(Math.Max(0f, CurrMM.CurrentSeconds) * 1000.0);
        if (CompletionTime is not null && ms != _msShown)
        {
            _msShown = ms;
            CompletionTime.Text = FormatJobTime(CurrMM.CurrentSeconds);
        }
        if (CurrMM.CurrPickup?.TypeOfContract is { } contract)
        {
            SetNumber(ExpEarned, contract.CurrentExpReward, ref _xpShown, "");
            SetNumber(RewardAchieved, contract.CurrentCashReward, ref _cashShown, "");
        }
        if (CurrGM?.PlayerStats is { } stats)
        {
            int level = GameManager.CalculateLevel(stats.CurrentXP);
            SetNumber(CurrentLevel, level, ref _levelShown, "LEVEL ");
            SetNumber(NextLevel, level + 1, ref _nextShown, "LEVEL ");
        }
    }

    private static void SetNumber(Label? label, int value, ref int shown, string prefix)
    {
        if (label is null || (value == shown && label.Text.Length > 0)) return;
        shown = value;
        label.Text = prefix + value;
    }

    /// <summary>The job time as hours of the day, minutes and whole seconds (3725.4 s shows 01:02:05).</summary>
    public static string FormatJobTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return span.ToString(TimePattern);
    }

    /// <summary>Where the progress bar ends for a job of <paramref name="reward"/> XP started at <paramref name="oldXp"/>.</summary>
    public static float SliderTarget(int oldXp, int reward)
    {
        int newXp = oldXp + reward;
        if (newXp < GameManager.XPPerLevel) return GameManager.CalculateLevelProgress(newXp);
        int level = GameManager.CalculateLevel(oldXp);
        // Level 0 reaching 1000 divides by zero: an unbounded target, so the bar fills.
        return (float)newXp / (level * GameManager.XPPerLevel) - 1f;
    }

    public void SetSliderVal()
    {
        if (CurrGM?.PlayerStats is not { } stats || CurrMM?.CurrPickup?.TypeOfContract is not { } contract) return;
        if (_bar is not null) StopCoroutine(_bar);
        _bar = StartCoroutine(I_SetSliderVal(SliderTarget(stats.CurrentXP, contract.CurrentExpReward)));
    }

    private IEnumerator I_SetSliderVal(float ActualVal)
    {
        float value = 0f;
        LevelProgressBar?.SetValueWithoutNotify(0f);
        while (true)
        {
            if (value < ActualVal)
            {
                value += 0.5f * Time.UnscaledDeltaTime;
                LevelProgressBar?.SetValueWithoutNotify(value);
                yield return null;
                continue;
            }
            LevelProgressBar?.SetValueWithoutNotify(ActualVal);
            yield break;
        }
    }

    /// <summary>Asks for the double-cash advert; the button is used up for the rest of the visit.</summary>
    public void DoubleCoins()
    {
        CurrAM?.RequestRewarded("DoubleCoins");
        if (DoubleCoinsButton is not null) DoubleCoinsButton.Interactable = false;
    }

    /// <summary>Pays the job out, saves, and returns to free driving or moves on to the next challenge level.</summary>
    public void Continue()
    {
        if (UIScript is not null) UIScript.IsBraking = false;
        if (CurrMM is null || CurrGM is null)
        {
            Run.Log.Warning("Contract result: no job cycle or game manager; closing the panel.");
            UIScript?.CloseContractCompleted();
            return;
        }
        var contract = CurrMM.CurrPickup?.TypeOfContract;
        CurrMM.CurrentPS = PlayerState.PS_NoPickup;
        CurrMM.XPEarned += contract?.CurrentExpReward ?? 0;
        CurrMM.JobsCompleted += 1;
        CurrMM.CurrentSeconds = 0f;
        SaveStats(contract);
        UIScript?.UpdateCashAmount(true, 0, 1, "Accident");
        if (CurrGM.CurrMode != GameMode.GM_Freemode) MoveToNextLevel();
        else
        {
            CurrMM.EnablePickups();
            int level = GameManager.CalculateLevel(CurrGM.PlayerStats.CurrentXP);
            if (CurrMM.LevelOnGameStart < level)
            {
                Run.Log.Info("FIREBASE_LEVELCOMPLETED_" + CurrMM.LevelOnGameStart);
                GameAnalytics.LogEvent(Run, "LevelCompleted" + CurrMM.LevelOnGameStart);
                Run.Log.Info("FIREBASE_LEVELSTARTED_" + level);
                GameAnalytics.LogEvent(Run, "LevelStarted" + level);
                CurrMM.LevelOnGameStart = level;
            }
        }
        UIScript?.CloseContractCompleted();
    }

    private void SaveStats(ContractDetails? contract)
    {
        var stats = CurrGM!.PlayerStats;
        stats.CurrentXP += contract?.CurrentExpReward ?? 0;
        MoneyLedger.For(Run).Pay(stats, contract?.CurrentCashReward ?? 0);
        stats.JobsDone += 1;
        CurrGM.SaveGame();
    }

    private void MoveToNextLevel()
    {
        var stats = CurrGM!.PlayerStats;
        if (stats.SelectedChallenge < CurrGM.TotalLevels)
        {
            GameAnalytics.LogEvent(Run, "LevelDesignEvents", "NextLevelClicked", "Level" + stats.SelectedChallenge);
            if (stats.SelectedChallenge >= stats.CurrentChallenge) stats.CurrentChallenge += 1;
            stats.SelectedChallenge += 1;
            CurrGM.SaveGame();
            Run.Scenes.LoadSceneWithFade(SceneNames.Gameplay, Color.Black, 2f);
            return;
        }
        Run.Scenes.LoadSceneWithFade(SceneNames.MainMenu, Color.Black, 2f);
    }
}
