namespace Curbside.Platform.Rendering.Textures;

/// <summary>Pictures for road and shop signs; all without lettering.</summary>
public enum SignKind
{
    NoEntry,
    Arrow,
    Warning,
    SpeedLimit,
    Fuel,
    CarWash,
    Taxi,
    Parking,
}
