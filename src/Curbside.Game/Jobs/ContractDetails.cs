using Curbside.Platform.Core;

namespace Curbside.Game.Jobs;

/// <summary>The contract of a pickup point: authored kind, colour and time limit, and the drawn client and rewards.</summary>
public sealed class ContractDetails
{
    public ContractType TypeOfContract = ContractType.Default;
    public Color ContractColor = Color.White;
    public float TimeTrialsSecondsLimit = 80f;
    public string? CurrentClientName;
    public int CurrentExpReward;
    public int CurrentCashReward;

    /// <summary>Object name of the client model: "Male" selects the male voices, anything else the female ones.</summary>
    public string? PickupGender;

    /// <summary>First character of the entrance the client used: 'L' is the left side.</summary>
    public char PickupSeat;

    public int CurrentNPC;

    /// <summary>A line the offer panel shows under the client's name (challenge levels); empty in free mode.</summary>
    public string Brief = "";
}
