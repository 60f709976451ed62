using Curbside.Platform.Scenes;

namespace Curbside.Platform.Physics;

/// <summary>
/// The shape of an object for the physics world. Trigger colliders report entry and exit instead of
/// pushing bodies apart.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume.</summary>
    public bool IsTrigger { get; set; }
}
