using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// The pause panel: the visit's jobs and XP, the whole cash balance and the level progress, refreshed every
/// frame while it shows (the game clock stands still, the panel does not). Resume is
/// <see cref="PlayerUI.ClosePauseMenu"/>; <see cref="Restart"/> reloads the driving scene and <see cref="MainMenu"/>
/// leaves for the menu. During a chase it tells the player that a restart is the way out.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string ChaseHintText = "THE POLICE ARE AFTER YOU: RESTART TO SHAKE THEM OFF";

    public Label? JobsCompleted;
    public Label? XPEarned;
    public Label? RewardAchieved;
    public Label? CurrentLevel;
    public Label? NextLevel;
    public Slider? LevelProgressBar;
    public MissionManager? CurrMM;
    public GameManager? CurrGM;

    /// <summary>Shown while the job cycle is in the chase (optional).</summary>
    public Label? ChaseHint;

    private LevelFigures? _jobs, _xp, _cash, _level, _next;

    protected override void Awake()
    {
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
        CurrGM = GameManager.instance;
        Time.TimeScale = 0f;
        _jobs = new LevelFigures(JobsCompleted);
        _xp = new LevelFigures(XPEarned);
        _cash = new LevelFigures(RewardAchieved);
        _level = new LevelFigures(CurrentLevel, "LEVEL ");
        _next = new LevelFigures(NextLevel, "LEVEL ");
    }

    protected override void Update()
    {
        if (CurrMM is not null)
        {
            _jobs?.Show(CurrMM.JobsCompleted);
            _xp?.Show(CurrMM.XPEarned);
        }
        if (CurrGM?.PlayerStats is { } stats)
        {
            _cash?.Show(stats.Cash);
            int level = GameManager.CalculateLevel(stats.CurrentXP);
            _level?.Show(level);
            _next?.Show(level + 1);
            if (LevelProgressBar is not null) LevelProgressBar.Value = GameManager.CalculateLevelProgress(stats.CurrentXP);
        }
        bool chased = CurrMM?.CurrentPS == PlayerState.PS_Chase;
        if (ChaseHint is not null && ChaseHint.GameObject.ActiveSelf != chased) ChaseHint.GameObject.SetActive(chased);
    }

    public void Restart() => SceneExits.Restart(Run, CurrGM, resetTimeScale: true);

    public void MainMenu() => SceneExits.ToMainMenu(Run, CurrGM);
}
