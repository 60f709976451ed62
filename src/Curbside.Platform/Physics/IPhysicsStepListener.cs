namespace Curbside.Platform.Physics;

/// <summary>Something that applies its own forces right before each physics step (the vehicle controllers).</summary>
internal interface IPhysicsStepListener
{
    void BeforePhysicsStep(PhysicsWorld world, float dt);
}
