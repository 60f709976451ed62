/*
 * Gives the three turn choices, with Straight as the default value.
 */
namespace Curbside.Game.Content.City;

public enum TurnKind
{
    Straight,
    Left,
    Right,
}
