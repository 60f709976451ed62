namespace Curbside.Game.Content.Kit;

public enum TreeKind
{
    /// <summary>A broadleaf street tree with a round crown.</summary>
    Round,
    /// <summary>A conifer of stacked cones.</summary>
    Pine,
    /// <summary>A low hedge bush.</summary>
    Bush,
}
