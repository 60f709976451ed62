using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Services;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// The analytics trigger volumes of the driving scene: one across the driveway of each service lot, so the
/// event log shows how often players drive into the fuel station and the car wash, and at what level.
/// </summary>
public static class AnalyticsTriggers
{
    public const string FuelStationName = "FuelStationDriveIn";
    public const string CarWashName = "CarWashDriveIn";
    private const float Height = 3f;

    public static GameObject Build(CityLayout layout)
    {
        var root = new GameObject("AnalyticsTriggers");
        foreach (var lot in layout.ServiceLots)
        {
            string name = lot.Kind == ServiceKind.FuelStation ? FuelStationName : CarWashName;
            var obj = new GameObject("FirebaseTrigger_" + name, root);
            var rect = lot.Driveway.IsEmpty ? lot.Rect : lot.Driveway;
            obj.Transform.Position = rect.Center(0f);
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, Height * 0.5f, 0f);
            box.Size = new Vector3(MathF.Max(1f, rect.Width), Height, MathF.Max(1f, rect.Depth));
            obj.AddComponent<FirebaseTrigger>().TriggerName = name;
        }
        return root;
    }
}
