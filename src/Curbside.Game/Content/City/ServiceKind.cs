/*
 * Tells apart the two kinds of service by named value.
 */
namespace Curbside.Game.Content.City;

public enum ServiceKind
{
    FuelStation,
    CarWash,
}
