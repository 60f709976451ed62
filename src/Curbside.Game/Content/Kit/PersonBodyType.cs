/*
 * Names the builds that PersonShape.For turns into height and width scales.
 */
namespace Curbside.Game.Content.Kit;

public enum PersonBodyType
{
    Average,
    Slim,
    Heavy,
    Short,
    Tall,
}
