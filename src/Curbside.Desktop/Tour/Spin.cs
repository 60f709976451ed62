using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>Turns its object about the world's vertical axis (turntables, test props).</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
}
