using System.Numerics;
using Curbside.Game.Driving;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Autopilot;

/// <summary>
/// On the taxi the driver bot drives; while it traces, logs every contact the taxi starts with something solid
/// (what it was, on which side of the taxi, how fast each was going, and what the driver was doing), to tell knocks
/// the bot drives into from knocks it takes.
/// </summary>
public sealed class KnockTrace : Component
{
    /// <summary>The driver whose manoeuvre is logged with each knock.</summary>
    public RoadDriver? Driver;

    /// <summary>Whether the knocks go to the log.</summary>
    public bool Logging;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Logging) return;
        var other = collision.GameObject;
        if (other.Tag is not ("Traffic" or "Police" or "Obstacle")) return;
        var local = Transform.InverseTransformPoint(collision.Point);
        string side = MathF.Abs(local.Z) > 1.6f ? (local.Z > 0f ? "front" : "rear") : (local.X > 0f ? "right" : "left");
        var otherVelocity = collision.Rigidbody?.Velocity ?? Vector3.Zero;
        var own = GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        Run.Log.Info($"Autopilot knock: {other.Name} ({other.Tag}) on the {side}, taxi {own.Length() * 3.6f:F1} km/h, other {otherVelocity.Length() * 3.6f:F1} km/h, " +
            $"{Driver?.Manoeuvre} at {Transform.Position:F1} t {Time.ScaledTime:F1}");
    }
}
