using Curbside.Platform.Scenes;

namespace Curbside.Platform.Navigation;

/// <summary>
/// Carries a scene's navigation mesh: while this component is enabled its mesh is the active one of the
/// run's <see cref="NavigationSystem"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public NavMesh? Mesh { get; set; }

    protected internal override void OnEnable()
    {
        if (Mesh is not null) Run.GetSystem<NavigationSystem>().AddSurface(this);
        else Run.Log.Warning($"NavMeshSurface on '{Name}' has no mesh; navigation stays off.");
    }

    protected internal override void OnDisable() => Engine?.FindSystem<NavigationSystem>()?.RemoveSurface(this);
}
