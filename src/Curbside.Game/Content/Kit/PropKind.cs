/*
 * Lists the street props that other code can ask for by kind.
 */
namespace Curbside.Game.Content.Kit;

public enum PropKind
{
    TrafficCone,
    Barrier,
    Bin,
    Bench,
    Hydrant,
    FuelPump,
    CarWashArch,
}
