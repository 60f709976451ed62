using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>The contract offer panel: shows the waiting client and what the job pays, and takes or turns down the job.</summary>
public sealed class ContractStart : Component
{
    public Label? ClientName;
    public Label? Exp;
    public Label? Reward;

    /// <summary>The challenge level's one-line brief; blank in free mode.</summary>
    public Label? Brief;
    public MissionManager? CurrMM;
    public PlayerUI? UIScript;

    private int _expShown = int.MinValue, _rewardShown = int.MinValue;

    protected override void Awake()
    {
        UIScript = Find(PlayerUI.ObjectName)?.GetComponent<PlayerUI>();
        CurrMM = FindWithTag(MissionManager.SceneTag)?.GetComponent<MissionManager>();
    }

    protected override void Update()
    {
        if (CurrMM?.CurrPickup?.TypeOfContract is not { } contract) return;
        if (ClientName is not null) ClientName.Text = contract.CurrentClientName ?? "";
        if (Brief is not null) Brief.Text = contract.Brief;
        // Numbers are rewritten only when they change, so an open panel makes no garbage.
        if (Exp is not null && contract.CurrentExpReward != _expShown)
        {
            _expShown = contract.CurrentExpReward;
            Exp.Text = _expShown.ToString();
        }
        if (Reward is not null && contract.CurrentCashReward != _rewardShown)
        {
            _rewardShown = contract.CurrentCashReward;
            Reward.Text = _rewardShown.ToString();
        }
    }

    /// <summary>Turns the job down: the car is released and no pickup is current.</summary>
    public void CloseWindow()
    {
        if (UIScript is not null) UIScript.IsBraking = false;
        if (CurrMM is not null)
        {
            CurrMM.CurrentPS = PlayerState.PS_NoPickup;
            CurrMM.CurrPickup = null;
        }
        UIScript?.CloseContractStart();
    }

    /// <summary>Takes the job: the client walks to the taxi; the boarding releases the car.</summary>
    public void AcceptContract()
    {
        if (CurrMM?.CurrPickup is { } pickup) pickup.SitInsideTaxi();
        else Engine?.Log.Warning("Contract accepted with no current pickup.");
        UIScript?.CloseContractStart();
    }
}
