using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Content.World;
using Curbside.Game.Stations;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// Authors the fuel station and the car wash of the driving scene on the city's trigger volumes: the service
/// components, the pump and spray sounds and the car wash's water jets, which hang inside the arch and spray down
/// onto the car from both walls.
/// </summary>
public static class ServicePoints
{
    /// <summary>Jets along each wall of the arch, and their height above the lot.</summary>
    public const int JetsPerWall = 3;
    /// <summary>The share of the arch's length the jets of a wall are spread over.</summary>
    public const float JetSpread = 0.75f;
    public const float JetHeight = 3.3f;
    /// <summary>How steeply the jets point down, degrees below the horizontal.</summary>
    public const float JetPitch = 50f;

    public static void Build(CityWorld world, SoundKit kit, AudioMixer mixer)
    {
        if (world.FuelStationTrigger is { } fuel)
        {
            var station = fuel.AddComponent<FuelStation>();
            station.PumpSound = Sound(fuel, "PumpSound", kit.FuelPump, mixer, loop: true);
            station.PumpDoneSound = Sound(fuel, "PumpDoneSound", kit.FuelPumpDone, mixer, loop: false);
        }
        if (world.CarWashTrigger is { } washTrigger)
        {
            var wash = washTrigger.AddComponent<CarWash>();
            wash.WashSound = Sound(washTrigger, "WashSound", kit.CarWash, mixer, loop: true);
            wash.StreamParticle = Jets(washTrigger, world.Layout.CarWash).ToArray();
        }
    }

    private static AudioSource Sound(GameObject parent, string name, AudioClip clip, AudioMixer mixer, bool loop)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.OutputGroup = mixer.InGame;
        source.Spatial = true;
        source.MinDistance = 6f;
        source.MaxDistance = 60f;
        return source;
    }

    /// <summary>Water jets on the inner faces of the arch's two walls, pointing in and down.</summary>
    private static List<ParticleSystem> Jets(GameObject parent, ServiceLot lot)
    {
        var jets = new List<ParticleSystem>();
        var s = lot.Structure;
        bool wallsAcrossX = lot.Side is CitySide.South or CitySide.North;
        var centre = s.Center(JetHeight);
        float halfAcross = (wallsAcrossX ? s.Width : s.Depth) * 0.5f - 0.6f;
        float halfAlong = (wallsAcrossX ? s.Depth : s.Width) * 0.5f;
        var across = wallsAcrossX ? Vector3.UnitX : Vector3.UnitZ;
        var along = wallsAcrossX ? Vector3.UnitZ : Vector3.UnitX;
        float down = MathF.Sin(JetPitch * MathUtil.Deg2Rad), flat = MathF.Cos(JetPitch * MathUtil.Deg2Rad);
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < JetsPerWall; k++)
            {
                float t = JetsPerWall == 1 ? 0f : k / (JetsPerWall - 1f) * 2f - 1f;
                var jet = new GameObject("WaterJet", parent);
                jet.Transform.Position = centre + across * (side * halfAcross) + along * (t * halfAlong * JetSpread);
                var dir = -across * side * flat - Vector3.UnitY * down;
                jet.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir));
                var w = jet.AddComponent<ParticleSystem>();
                w.StartColor = new Color(0.75f, 0.88f, 1f, 0.7f);
                w.EmissionRate = 160f;
                w.StartLifetime = 0.9f;
                w.StartSpeed = 5f;
                w.SpeedVariation = 0.15f;
                w.StartSize = 0.32f;
                w.EndSizeScale = 1.8f;
                w.Radius = 0.08f;
                w.ConeAngle = 7f;
                w.GravityModifier = 1f;
                w.MaxParticles = 400;
                w.PlayOnAwake = false;
                jets.Add(w);
            }
        return jets;
    }
}
