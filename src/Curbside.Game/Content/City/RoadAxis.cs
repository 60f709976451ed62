namespace Curbside.Game.Content.City;

/// <summary>Which way a road runs: along x (east-west) or along z (north-south).</summary>
public enum RoadAxis
{
    AlongX,
    AlongZ,
}
