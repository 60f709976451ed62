using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.View;

/// <summary>Keeps the minimap camera above the taxi at a fixed world height; its rotation is authored.</summary>
public sealed class MinimapCamera : Component
{
    public Transform? Player;
    public float Height = 46f;

    protected override void Start() => Player = FindWithTag("Player")?.Transform;

    protected override void LateUpdate()
    {
        if (Player is null) return;
        var p = Player.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
    }
}
