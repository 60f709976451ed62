using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// The crash panel after the taxi is wrecked: the visit's jobs and XP, the current job's reward and the level
/// progress, filled at its first showing in a visit (which also logs the failure). Its buttons revive with an
/// advert or with cash (<see cref="PlayerUI.Revive"/>, <see cref="PlayerUI.ReviveWithCash"/>) or restart.
/// </summary>
public sealed class CarCrashedMenu : Component
{
    /// <summary>What the reward shows when no contract has been offered yet in the visit.</summary>
    public const string NoContractReward = "-";

    public Label? JobsCompleted;
    public Label? EXPEarned;
    public Label? RewardAchieved;
    public Label? CurrentLevel;
    public Label? NextLevel;
    public Slider? LevelProgressSlider;
    public GameManager? CurrGM;
    public MissionManager? CurrMM;

    protected override void Awake()
    {
        CurrGM = GameManager.instance;
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        if (CurrMM is not null)
        {
            if (JobsCompleted is not null) JobsCompleted.Text = CurrMM.JobsCompleted.ToString();
            if (EXPEarned is not null) EXPEarned.Text = CurrMM.XPEarned.ToString();
            if (RewardAchieved is not null)
                RewardAchieved.Text = CurrMM.CurrPickup is { } pickup ? pickup.TypeOfContract.CurrentCashReward.ToString() : NoContractReward;
        }
        if (CurrGM?.PlayerStats is not { } stats) return;
        int level = GameManager.CalculateLevel(stats.CurrentXP);
        if (CurrentLevel is not null) CurrentLevel.Text = "LEVEL " + level;
        if (NextLevel is not null) NextLevel.Text = "LEVEL " + (level + 1);
        if (LevelProgressSlider is not null) LevelProgressSlider.Value = GameManager.CalculateLevelProgress(stats.CurrentXP);
        LevelEvents.LevelFailed(Run, CurrGM);
    }

    /// <summary>Reloads the driving scene with the clock running and the sound restored.</summary>
    public void Restart() => SceneExits.Restart(Run, CurrGM, resetTimeScale: true);
}
