namespace Curbside.Platform.Physics;

/// <summary>Something that applies its own forces during each physics step (the vehicle controllers).</summary>
internal interface IPhysicsStepListener
{
    /// <summary>Right before the step: look at the world and work out the forces for this step.</summary>
    void BeforePhysicsStep(PhysicsWorld world, float dt);

    /// <summary>At the start of each solver substep: apply those forces for the substep's duration, as gravity is.</summary>
    void DuringSubstep(float substepDt);
}
