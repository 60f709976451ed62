namespace Curbside.Platform.Physics;

public enum CollisionDetectionMode
{
    /// <summary>Contacts found at each step, with speculative margins (enough for anything slower than a few hundred km/h).</summary>
    Discrete,

    /// <summary>Swept tests for fast bodies as well: nothing passes through a thin wall.</summary>
    Continuous,
}
