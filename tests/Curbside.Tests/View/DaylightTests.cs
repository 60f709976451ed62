/*
 * Checks how the time of day advances and what it colours. The Scene helper builds a sun and a map
 * object with a MapManager at a chosen hour, and the tests step frames and compare the sun,
 * ambient light and sky tint with the expected blend. The lamp and fog rules are tested first
 * through the static DuskLights functions, then on a map that has city materials. The clock runs
 * with the scaled frame time, so the hour keeps moving while a test steps unless the time scale is
 * zero.
 */
using Curbside.Game.View;
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.View;

public class DaylightTests
{
    private static readonly Color Start = new(1f, 0.9f, 0.8f, 1f);
    private static readonly Color End = new(0.1f, 0.2f, 0.4f, 1f);

    /// <summary>
    /// The caller owns the returned run and must dispose it, which the tests do through a
    /// discard-named using variable.
    /// </summary>
    private static (TestRun Run, MapManager Day, Light Sun) Scene(float timeOfDay)
    {
        var run = new TestRun();
        MapManager day = null!;
        Light sun = null!;
        run.LoadScene("Day", b =>
        {
            sun = new GameObject("Sun").AddComponent<Light>();
            b.Add(sun.GameObject);
            var map = new GameObject("Map");
            day = map.AddComponent<MapManager>();
            day.DirectionalLight = sun;
            day.TimeOfDay = timeOfDay;
            day.DayStartColor = Start;
            day.DayEndColor = End;
            b.Add(map);
        });
        return (run, day, sun);
    }

    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(0.5f, 250f)]
    public void The_day_reaches_its_end_colour_after_its_share_of_500_seconds_and_stays_there(float startsAt, float seconds)
    {
        var (run, day, sun) = Scene(startsAt);
        using var _ = run;
        int frames = (int)(seconds * 60f);
        // Stops one second short of the end. About 0.002 of the day is then left, so red is still
        // near 0.1018, just above the 0.101 checked below.
        run.Step(frames - 60);
        Assert.True(day.TimeOfDay < 1f);
        Assert.True(sun.Color.R > End.R + 0.001f);
        // Summing 1/60 s frames drifts by a fraction of a second over the day.
        run.Step(120);
        // The hour may end slightly above 1, so the colours must be held at the end value. Another
        // ten seconds must not change them.
        Assert.True(day.TimeOfDay >= 1f);
        AssertEveryColour(run, End, sun);
        run.Step(600);
        AssertEveryColour(run, End, sun);
    }

    [Fact]
    public void A_day_that_starts_at_its_end_never_advances()
    {
        var (run, day, sun) = Scene(1.2f);
        using var _ = run;
        run.Step(120);
        // Exact equality: the hour is neither advanced nor pulled back to 1. The colour is held at
        // the end as well, since blending on to 1.2 would make red 1 - 0.9 x 1.2 = -0.08.
        Assert.Equal(1.2f, day.TimeOfDay);
        AssertEveryColour(run, End, sun);
    }

    [Fact]
    public void Halfway_the_sun_ambient_light_and_sky_show_the_middle_colour_and_a_pause_stops_the_day()
    {
        var (run, day, sun) = Scene(0.5f);
        using var _ = run;
        run.Step(1);
        // Uses the hour after the step, not 0.5, because one frame has already moved the day by
        // 1/30000.
        var mid = MapManager.ColorAt(Start, End, day.TimeOfDay);
        Assert.Equal(0.55f, mid.R, 2);
        AssertEveryColour(run, mid, sun);
        run.Engine.Time.TimeScale = 0f;
        float at = day.TimeOfDay;
        run.Step(300);
        // Frames still run at time scale 0 but add no time, so the value must be identical, not
        // merely close.
        Assert.Equal(at, day.TimeOfDay);
    }

    [Fact]
    public void Lamps_and_the_dusk_fog_follow_the_hour()
    {
        // Checks the ends of the lamp ramp: nothing up to LampsFrom, full at LampsFull. The fog is
        // checked at its three key colours: day, dusk and night.
        Assert.Equal(0f, DuskLights.LampsAt(0f));
        Assert.Equal(0f, DuskLights.LampsAt(DuskLights.LampsFrom));
        Assert.Equal(1f, DuskLights.LampsAt(DuskLights.LampsFull));
        AssertNear(DuskLights.DayFog, DuskLights.FogAt(0f));
        AssertNear(DuskLights.DuskFog, DuskLights.FogAt(DuskLights.DuskAt));
        AssertNear(DuskLights.NightFog, DuskLights.FogAt(1f));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void After_dark_the_lamps_windows_and_lamp_pools_are_lit_and_by_day_they_are_not(float timeOfDay, bool night)
    {
        using var run = new TestRun();
        // Built by hand with plain materials, so the test can read back what DuskLights writes to
        // them. The pools start with alpha 0, which means only the night case proves that their
        // alpha is raised.
        var city = new Curbside.Game.Content.City.CityMap
        {
            Facades = new Material("Facades", Color.White),
            Lamps = new Material("Lamps", Color.White),
            LampPools = new Material("Pools", new Color(0f, 0f, 0f, 0f), MaterialKind.Transparent),
        };
        run.LoadScene("Dusk", b =>
        {
            var map = new GameObject("Map");
            map.AddComponent(city);
            map.AddComponent<MapManager>().TimeOfDay = timeOfDay;
            map.AddComponent<DuskLights>();
            b.Add(map);
        });
        // The clock moves during these two frames, but only by about 0.00007 of a day, too little
        // to upset the rounded comparisons.
        run.Step(2);
        Assert.True(city.Facades.TryGetColor(Material.WindowGlow, out var glow));
        Assert.Equal(night, glow.R > 0.5f);
        Assert.Equal(night, city.Lamps.EmissionColor.R > 0.5f);
        Assert.Equal(night ? DuskLights.LampPoolAlpha : 0f, city.LampPools.Color.A, 3);
        AssertNear(night ? DuskLights.NightFog : DuskLights.DayFog, RenderSettings.For(run.Engine).FogColor);
    }

    /// <summary>
    /// The sun, the ambient sky light and the skybox tint must all show the same colour; a sky
    /// without a tint colour fails here too.
    /// </summary>
    private static void AssertEveryColour(TestRun run, Color expected, Light sun)
    {
        var settings = RenderSettings.For(run.Engine);
        AssertNear(expected, sun.Color);
        AssertNear(expected, settings.AmbientSkyColor);
        Assert.True(settings.Skybox.TryGetColor(Material.TintColor, out var tint));
        AssertNear(expected, tint);
    }

    /// <summary>
    /// Compares to four decimal places, alpha included, since blended floats seldom match exactly.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
