using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.World;

/// <summary>A simple chase camera: behind and above its target, easing after it, looking a little over the roof.</summary>
public sealed class FollowCamera : Component
{
    public Transform? Target { get; set; }
    public float Distance { get; set; } = 8f;
    public float Height { get; set; } = 3.4f;
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>How quickly the camera catches up (1/s).</summary>
    public float Stiffness { get; set; } = 4f;

    private bool _placed;

    protected override void LateUpdate()
    {
        if (Target is not { } t || t.GameObject.IsDestroyed) return;
        var forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-4f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var desired = t.Position - forward * Distance + Vector3.UnitY * Height;
        float dt = Time.DeltaTime;
        var pos = _placed ? Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-Stiffness * dt)) : desired;
        _placed = true;
        Transform.Position = pos;
        Transform.LookAt(t.Position + Vector3.UnitY * LookHeight);
    }
}
