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
        run.Step(frames - 60);
        Assert.True(day.TimeOfDay < 1f);
        Assert.True(sun.Color.R > End.R + 0.001f);
        // Summing 1/60 s frames drifts by a fraction of a second over the day.
        run.Step(120);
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
        Assert.Equal(1.2f, day.TimeOfDay);
        AssertEveryColour(run, End, sun);
    }

    [Fact]
    public void Halfway_the_sun_ambient_light_and_sky_show_the_middle_colour_and_a_pause_stops_the_day()
    {
        var (run, day, sun) = Scene(0.5f);
        using var _ = run;
        run.Step(1);
        var mid = MapManager.ColorAt(Start, End, day.TimeOfDay);
        Assert.Equal(0.55f, mid.R, 2);
        AssertEveryColour(run, mid, sun);
        run.Engine.Time.TimeScale = 0f;
        float at = day.TimeOfDay;
        run.Step(300);
        Assert.Equal(at, day.TimeOfDay);
    }

    [Fact]
    public void Lamps_and_the_dusk_fog_follow_the_hour()
    {
        Assert.Equal(0f, DuskLights.LampsAt(0f));
        Assert.Equal(0f, DuskLights.LampsAt(DuskLights.LampsFrom));
        Assert.Equal(1f, DuskLights.LampsAt(DuskLights.LampsFull));
        AssertNear(DuskLights.DayFog, DuskLights.FogAt(0f));
        AssertNear(DuskLights.DuskFog, DuskLights.FogAt(DuskLights.DuskAt));
        AssertNear(DuskLights.NightFog, DuskLights.FogAt(1f));
    }

    private static void AssertEveryColour(TestRun run, Color expected, Light sun)
    {
        var settings = RenderSettings.For(run.Engine);
        AssertNear(expected, sun.Color);
        AssertNear(expected, settings.AmbientSkyColor);
        Assert.True(settings.Skybox.TryGetColor(Material.TintColor, out var tint));
        AssertNear(expected, tint);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
