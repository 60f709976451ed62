namespace Curbside.Platform.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> across the object's forward axis, spreading up to the cone angle.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.Radius"/>, flying outward.</summary>
    Sphere,
}
