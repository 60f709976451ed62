using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.Content.Kit;
using Curbside.Game.Content.Sounds;
using Curbside.Game.Jobs;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Gameplay;

/// <summary>
/// Authors the pickup and drop-off points at the city's roadside places. A point stands on the lane where the
/// taxi stops, turned so that the point's rotation followed by a quarter turn right is the taxi's heading; its
/// clients wait on the pavement beside it.
/// </summary>
public static class JobPoints
{
    public static readonly Color DefaultColor = new(1f, 0.8f, 0.1f, 1f);
    public static readonly Color TimeTrialsColor = new(1f, 0.25f, 0.15f, 1f);

    public static List<GameObject> BuildPickups(CityLayout layout, SoundKit kit, AudioMixer mixer)
    {
        var list = new List<GameObject>();
        foreach (var place in layout.PickupPlaces) list.Add(BuildPickup(place, place.Name, kit, mixer));
        return list;
    }

    /// <summary>
    /// One pickup point at a roadside place, inactive. Its name decides which offers include it: free mode offers
    /// names with "Default" (and "TimeTrials" from level 1 on), so a point named otherwise waits for its own caller.
    /// </summary>
    public static GameObject BuildPickup(RoadsidePlace place, string name, SoundKit kit, AudioMixer mixer)
    {
        bool timed = name.Contains("TimeTrials", StringComparison.Ordinal);
        var point = new GameObject(name);
        Place(point, place);
        AddTrigger(point);

        var pickup = point.AddComponent<PickupNPC>();
        pickup.TypeOfContract = new ContractDetails
        {
            TypeOfContract = timed ? ContractType.TimeTrials : ContractType.Default,
            ContractColor = timed ? TimeTrialsColor : DefaultColor,
            TimeTrialsSecondsLimit = 75f,
        };
        pickup.ClientNames.AddRange(ClientRoster.ClientNames);
        pickup.LowerXPLimit = timed ? 150 : 60;
        pickup.HigherXPLimit = timed ? 260 : 140;
        pickup.CashReward = timed ? 180 : 110;
        pickup.ParticleMotionSpeed = 0.4f;
        pickup.MalePickupSounds.AddRange(kit.Male.Pickup);
        pickup.FemalePickupSounds.AddRange(kit.Female.Pickup);
        pickup.PickupAS = AddVoice(point, mixer);
        pickup.PickupParticleSystem = AddMarker(point, pickup.TypeOfContract.ContractColor, column: true);

        var kerb = new GameObject("Clients", point);
        kerb.Transform.Position = place.Position;
        kerb.Transform.Rotation = MathUtil.FromEuler(0f, place.Facing, 0f);
        pickup.NPCModels.AddRange(ClientRoster.BuildModels(kerb, kit.Male.Hey, kit.Female.Hey, mixer));
        point.SetActive(false);
        return point;
    }

    public static List<GameObject> BuildDropOffs(CityLayout layout, SoundKit kit, AudioMixer mixer)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < layout.DropOffPlaces.Count; i++)
        {
            var place = layout.DropOffPlaces[i];
            var point = new GameObject($"DropOff_{i:00}");
            Place(point, place);
            AddTrigger(point);
            var drop = point.AddComponent<DropOffNPCTrigger>();
            drop.DropoffAS = AddVoice(point, mixer);
            drop.MaleDropoffClips.AddRange(kit.Male.Dropoff);
            drop.FemaleDropOffClips.AddRange(kit.Female.Dropoff);
            var checkpoint = new GameObject("Checkpoint", point);
            AddMarker(checkpoint, DefaultColor, column: false);
            drop.CheckpointParticle = checkpoint;
            var move = new GameObject("MovePoint", point);
            move.Transform.Position = place.WalkAwayPosition;
            drop.MovePoint = move.Transform;
            var clients = new GameObject("Clients", point);
            drop.NPCModels.AddRange(ClientRoster.BuildModels(clients, kit.Male.Hey, kit.Female.Hey, mixer));
            point.SetActive(false);
            list.Add(point);
        }
        return list;
    }

    private static void Place(GameObject point, RoadsidePlace place)
    {
        point.Transform.Position = place.StopPosition;
        point.Transform.Rotation = MathUtil.FromEuler(0f, place.StopHeading - 90f, 0f);
    }

    /// <summary>The stopping box: long along the lane (the point's x axis), a lane wide.</summary>
    private static void AddTrigger(GameObject point)
    {
        var box = point.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(9f, 3f, 4.5f);
    }

    private static AudioSource AddVoice(GameObject point, AudioMixer mixer)
    {
        var source = new GameObject("Voice", point).AddComponent<AudioSource>();
        source.OutputGroup = mixer.InGame;
        source.Spatial = true;
        source.MinDistance = 5f;
        source.MaxDistance = 80f;
        return source;
    }

    /// <summary>A glowing ring of rising particles in the contract's colour.</summary>
    private static ParticleSystem AddMarker(GameObject parent, Color color, bool column)
    {
        var marker = new GameObject("Marker", parent);
        // The cone emits along the object's forward axis: point it up.
        marker.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = marker.AddComponent<ParticleSystem>();
        ps.StartColor = color;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 4f;
        ps.Radius = column ? 2.2f : 3f;
        ps.EmissionRate = column ? 40f : 60f;
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = column ? 1.6f : 2.4f;
        ps.StartSize = 0.35f;
        ps.Additive = true;
        ps.MaxParticles = 160;
        // The pickup's column carries the glint the pickup point scrolls; the drop-off ring stays plain.
        if (column)
        {
            ps.Material = MarkerGlint.NewMaterial(Color.White);
            ps.SoftSides = true;
        }
        return ps;
    }
}
