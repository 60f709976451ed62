using System.Numerics;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Desktop.Tour;

/// <summary>What a tour stop's set-up may use: the engine, and helpers for the usual moves.</summary>
public sealed class TourContext
{
    internal TourContext(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>A render texture shown in the window's top-right corner for this stop (a camera's target), or null.</summary>
    public RenderTexture? CornerTexture { get; set; }

    /// <summary>Builds and wakes a scene at once, so the rest of the set-up can find its objects.</summary>
    public void LoadSceneNow(string name) => Engine.Scenes.LoadSceneNow(name);

    /// <summary>Moves the main camera to <paramref name="position"/>, looking at <paramref name="target"/>.</summary>
    public void PlaceMainCamera(Vector3 position, Vector3 target, float? fieldOfView = null)
    {
        var cam = Camera.Main(Engine) ?? Engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (cam is null)
        {
            Engine.Log.Warning("Tour: no main camera to place.");
            return;
        }
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        if (fieldOfView is { } fov) cam.FieldOfView = fov;
    }
}
