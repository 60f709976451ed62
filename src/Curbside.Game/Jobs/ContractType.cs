/*
 * Kinds of contract a pickup point can carry, stored in ContractDetails.TypeOfContract.
 */
namespace Curbside.Game.Jobs;

public enum ContractType
{
    Default = 0,
    TimeTrials = 1,
    SpeedLimiter = 2,
}
