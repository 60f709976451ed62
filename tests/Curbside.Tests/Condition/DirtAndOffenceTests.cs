/*
 * Covers how dirt is drawn on the taxi, how offences raise the wanted level and how the
 * introduction events hold the car. Objects and components are added to the HudScene before it
 * settles, so they take part in its start. The tests then set cleanliness, report hits or step
 * frames, and read materials, felony level and brake state. Timed parts count 60 frames to a
 * second with a few frames to spare.
 */
using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Game.Vehicle;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Hud;

namespace Curbside.Tests.Condition;

public class DirtAndOffenceTests
{
    [Fact]
    public void Dirt_shows_on_the_taxis_own_paint_copies_and_leaves_other_cars_of_that_colour_alone()
    {
        var yellow = new Material("Paint_Yellow", new Color(1f, 0.8f, 0.1f, 1f));
        yellow.SetFloat(Material.GlossinessFloat, 0.7f);
        var glass = new Material("Glass", new Color(0.1f, 0.1f, 0.2f, 0.5f));
        MeshRenderer body = null!, door = null!, window = null!, otherCar = null!;
        using var s = HudScene.Create();
        body = Renderer(s.Car!.GameObject, "Paint", yellow);
        door = Renderer(s.Car.GameObject, "Panel", yellow);
        window = Renderer(s.Car.GameObject, "Glass", glass);
        var traffic = new GameObject("TrafficCar");
        // The traffic car gets the very same Material object as the taxi, so writing dirt into the
        // shared material instead of a copy would show up here.
        otherCar = Renderer(traffic, "Paint", yellow);
        s.Run.Engine.Spawn(traffic);
        // Names the material that counts as paint. After settling, the two renderers using it hold
        // copies, while the glass keeps its shared instance.
        s.Stats!.BodyMaterial = yellow;
        s.Settle(2);

        Assert.Equal(2, s.Stats.BodyMaterialInstances.Count);
        Assert.All(new[] { body, door }, r => Assert.NotSame(yellow, r.Material));
        Assert.Same(glass, window.Material);
        Assert.Same(yellow, otherCar.Material);

        s.Stats.Cleanliness = 25f;
        s.Run.Step();
        // Read after the step rather than assumed to be 0.25, because the frame may itself take
        // away a little cleanliness. Glossiness becomes this share itself, not the share
        // multiplied by the original 0.7.
        float share = s.Stats.Cleanliness / s.Stats.TotalCleanliness;
        foreach (var m in s.Stats.BodyMaterialInstances)
        {
            Assert.Equal(share, m.GetFloat(Material.GlossinessFloat), 4);
            // Duller and browner: the yellow's red and green fall towards the dirt's.
            Assert.True(m.Color.G < 0.8f - 0.2f && m.Color.R < 1f - 0.2f, $"paint {m.Color}");
        }
        Assert.Equal((0.7f, new Color(1f, 0.8f, 0.1f, 1f)), (yellow.GetFloat(Material.GlossinessFloat), yellow.Color));

        // Washed clean, the paint is its own colour again.
        s.Stats.Cleanliness = 100f;
        s.Run.Step();
        // Two decimals leave room for the dirt that the stepped frame may add after the wash.
        Assert.Equal(1f, s.Stats.BodyMaterialInstances[0].Color.R, 2);
    }

    private static MeshRenderer Renderer(GameObject parent, string name, Material material)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    /// <summary>
    /// For police the limit of 20 is inclusive and costs a whole level. On the pavement 29 is still
    /// free and 45 costs half a level, while the same 45 on the road costs nothing.
    /// </summary>
    public static TheoryData<string, float, float> OffenceCases => new()
    {
        // what was hit, speed in km/h, wanted level after
        { "police", 19.9f, 0f },
        { "police", 20f, 1f },
        { "pavement", 29f, 0f },
        { "pavement", 45f, 0.5f },
        { "road", 45f, 0f },
    };

    [Theory]
    [MemberData(nameof(OffenceCases))]
    public void Ramming_police_or_running_people_down_at_speed_raises_the_wanted_level_a_graze_does_not(string hit, float kmh, float level)
    {
        using var s = HudScene.Create();
        var offences = s.Car!.GameObject.AddComponent<RoadOffences>();
        s.Settle();
        // The same crash reported twice at once is one offence.
        for (int i = 0; i < 2; i++)
        {
            if (hit == "police") offences.OnPoliceHit(kmh);
            else offences.OnPedestrianHit(kmh, onPavement: hit == "pavement");
        }
        Assert.Equal(level, s.Stats!.CurrentFelony);
        Assert.Equal(level >= 1f ? PlayerState.PS_Chase : PlayerState.PS_NoPickup, s.MM.CurrentPS);
    }

    [Fact]
    public void A_new_player_meets_the_first_customer_after_choosing_controls_and_the_fuel_station_when_fuel_runs_low()
    {
        using var s = HudScene.Create(p => p.TutorialDone = false);
        var intros = s.MM.GameObject.AddComponent<IntroductionEvents>();
        var marker = new GameObject("Tutorial_2");
        s.Run.Engine.Spawn(marker);
        // The spawned marker stands at index 2 of the list; the other entries are fillers that
        // keep it in that position.
        s.MM.TutorialObjects.AddRange([new GameObject("T0"), new GameObject("T1"), marker, new GameObject("T3")]);
        // The opening camera move ends with the control chooser; the introduction waits for the choice.
        s.Cam.target = s.Car!.Transform;
        // The bound of 3000 frames, 50 seconds, makes a camera that never gets ready fail at the
        // next assertion instead of looping forever.
        for (int i = 0; i < 3000 && !s.Cam.Ready; i++) s.Run.Step();
        s.Run.Step(30);
        Assert.True(s.UI.ControlSelection!.ActiveSelf);
        Assert.False(s.Profile.TutorialDone);

        s.UI.SetSteeringControls(false);
        s.Run.Step();
        Assert.True(s.Profile.TutorialDone);
        Assert.True(s.UI.IsBraking);
        // The first introduction holds the car for about four seconds, and the extra five frames
        // cover its start and end.
        s.Run.Step(4 * 60 + 5);
        Assert.False(s.UI.IsBraking);

        // Low fuel with a client aboard waits until the client is out.
        s.MM.CurrentPS = PlayerState.PS_PickedUp;
        // 17 is just under 18, which is 30 percent of a tank of 60.
        s.Car.FuelLevel = 17f;
        s.Run.Step(5);
        Assert.False(s.UI.IsBraking);
        s.MM.CurrentPS = PlayerState.PS_NoPickup;
        s.Run.Step(2);
        Assert.True(s.UI.IsBraking);
        // The fuel station introduction holds longer, about six seconds, so it needs its own
        // count.
        s.Run.Step(6 * 60 + 5);
        Assert.False(s.UI.IsBraking);
        // Once a visit.
        s.Run.Step(30);
        Assert.False(s.UI.IsBraking);
    }
}
