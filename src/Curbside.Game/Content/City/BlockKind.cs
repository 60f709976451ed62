namespace Curbside.Game.Content.City;

public enum BlockKind
{
    /// <summary>Buildings round a yard.</summary>
    Buildings,
    /// <summary>Grass and trees.</summary>
    Park,
    /// <summary>The strip of buildings round the outside of the street grid.</summary>
    Outskirts,
}
