/*
 * Checks that one hour value drives the whole look of the city, and that nightfall switches on the
 * taxi's beams a single time. Each test that needs a scene builds a City, which loads a sun and a
 * map object carrying MapManager, CityMap and DuskLights; the test then sets or freezes the hour,
 * steps frames and reads lights, materials, fog or the car. Expected brightness comes from
 * DuskLights.LampsAt and FogAt, whose curve shapes have their own test without a scene.
 */
using System.Numerics;
using Curbside.Game.Content.City;
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Tests.Jobs;
using Curbside.Tests.Vehicles;

namespace Curbside.Tests.View;

/// <summary>The city's look through the day on the "Map" object: sun, fog, lamps, windows, and the taxi's headlights.</summary>
public class DuskLightsRuleTests
{
    private sealed class City : IDisposable
    {
        public readonly JobFixture F = new();
        public MapManager Day = null!;
        public Light Sun = null!;
        public CityMap Map = null!;

        /// <summary>
        /// All three materials start white, so the pools begin fully opaque and a pool alpha that
        /// matches the hour must have been written by the scene.
        /// </summary>
        public City(float timeOfDay)
        {
            F.Load((b, _) =>
            {
                Sun = new GameObject("Sun").AddComponent<Light>();
                b.Add(Sun.GameObject);
                var map = new GameObject("Map");
                Day = map.AddComponent<MapManager>();
                Day.DirectionalLight = Sun;
                Day.TimeOfDay = timeOfDay;
                Map = map.AddComponent<CityMap>();
                Map.Facades = new Material("Facades", Color.White);
                Map.Lamps = new Material("Lamps", Color.White);
                Map.LampPools = new Material("Pools", Color.White);
                map.AddComponent<DuskLights>();
                b.Add(map);
            });
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// An absolute tolerance of 0.001, with the name of the quantity in the message because one
    /// test checks many of them.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(0.9f)]
    public void The_sun_sinks_and_the_lamps_windows_and_pools_light_up_with_the_hour(float hour)
    {
        using var c = new City(hour);
        // Must come before the step. With the clock stopped, the scene's hour stays equal to the
        // test's own, which is what lets the night share and the fog be compared exactly.
        c.F.Run.Engine.Time.TimeScale = 0f; // hold the hour
        c.F.Run.Step();
        var dusk = c.Map.GetComponent<DuskLights>()!;
        float night = DuskLights.LampsAt(hour);
        Assert.Equal(night, dusk.Night);

        var sun = c.Sun.Transform.Forward;
        // Light travels along the forward axis, so its downward part is the sine of the sun's
        // height. The height falls in a straight line from 52 degrees at hour 0 to 14 at hour 1:
        // 40.6 at 0.3 and 17.8 at 0.9.
        float elevation = MathF.Asin(-sun.Y) * 180f / MathF.PI;
        Near(52f + (14f - 52f) * hour, elevation, "sun height");

        Assert.True(c.Map.Facades!.TryGetColor(Material.WindowGlow, out var glow));
        // Windows reach only 0.85 of their light colour at full night, while the lamps below reach
        // all of theirs. Each channel is checked, so a change of hue fails as well as a change of
        // brightness.
        Near(DuskLights.WindowLight.R * 0.85f * night, glow.R, "window red");
        Near(DuskLights.WindowLight.G * 0.85f * night, glow.G, "window green");
        Near(DuskLights.WindowLight.B * 0.85f * night, glow.B, "window blue");
        var lamp = c.Map.Lamps!.EmissionColor;
        Near(CityPalette.LampLight.R * night, lamp.R, "lamp red");
        Near(CityPalette.LampLight.G * night, lamp.G, "lamp green");
        Near(CityPalette.LampLight.B * night, lamp.B, "lamp blue");
        Near(DuskLights.LampPoolAlpha * night, c.Map.LampPools!.Color.A, "pool");
        var fog = RenderSettings.For(c.F.Run.Engine).FogColor;
        Assert.Equal(DuskLights.FogAt(hour), fog);
    }

    [Fact]
    public void Lamps_are_half_lit_halfway_through_their_rise_and_the_haze_turns_toward_the_dusk_glow_smoothly()
    {
        float mid = (DuskLights.LampsFrom + DuskLights.LampsFull) / 2f;
        Near(0.5f, DuskLights.LampsAt(mid), "lamps halfway");
        // The rise is a smooth curve, t x t x (3 - 2t): at a quarter that is 0.0625 x 2.5 =
        // 0.15625, where a straight line would give 0.25. Halfway both give 0.5, so only this
        // check tells them apart.
        Near(0.15625f, DuskLights.LampsAt(DuskLights.LampsFrom + 0.25f * (DuskLights.LampsFull - DuskLights.LampsFrom)), "lamps a quarter of the way");
        // A quarter of the way to the dusk glow, smoothed: 0.15625 of the colour change.
        var fog = DuskLights.FogAt(0.25f * DuskLights.DuskAt);
        Near(DuskLights.DayFog.R + (DuskLights.DuskFog.R - DuskLights.DayFog.R) * 0.15625f, fog.R, "fog red");
        Near(DuskLights.DayFog.B + (DuskLights.DuskFog.B - DuskLights.DayFog.B) * 0.15625f, fog.B, "fog blue");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void At_nightfall_the_taxis_low_beams_come_on_once_unless_a_beam_is_already_on(bool throughTheScreen, bool highBeamOn)
    {
        using var c = new City(0.5f);
        // With the UI object inactive the beams must still come on, so the test covers nightfall
        // both with and without the screen.
        if (!throughTheScreen) c.F.UI.GameObject.SetActive(false);
        var car = TestCar.Spawn(c.F.Run, new Vector3(0, 5, 0));
        car.HighBeam = highBeamOn;
        // Ten frames at hour 0.5 show that the beams wait for their hour, and that the change
        // below comes from the jump in time.
        c.F.Run.Step(10);
        Assert.False(car.LowBeam, "not before nightfall");

        c.Day.TimeOfDay = DuskLights.HeadlightsAt;
        c.F.Run.Step();
        // A high beam that is already on counts as light: it stays on and the low beam is not
        // added.
        Assert.Equal(!highBeamOn, car.LowBeam);
        Assert.Equal(highBeamOn, car.HighBeam);

        // The player switches them off: they stay off for the rest of the night.
        car.LowBeam = false;
        car.HighBeam = false;
        // The hour is still past HeadlightsAt here, so a rule that only compared the hour on each
        // frame would light the beams again.
        c.F.Run.Step(30);
        Assert.False(car.LowBeam || car.HighBeam);
    }
}
