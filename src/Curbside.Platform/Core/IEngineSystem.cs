namespace Curbside.Platform.Core;

/// <summary>
/// A subsystem that plugs into the frame loop (physics, navigation, audio mixing, input).
/// Systems are created on first use through <see cref="Engine.GetSystem{T}"/> and live for the whole run.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Runs before the components' per-frame step, with the frame's scaled and real durations.</summary>
    void BeforeUpdate(Engine engine) { }

    /// <summary>Runs once per fixed step (scaled time); physics advances here.</summary>
    void FixedStep(Engine engine, float fixedDeltaTime) { }

    /// <summary>Runs after every component's late step, before destroyed objects are removed.</summary>
    void AfterLateUpdate(Engine engine) { }

    /// <summary>Runs after the objects of an unloaded scene have been destroyed.</summary>
    void SceneUnloaded(Engine engine) { }
}
