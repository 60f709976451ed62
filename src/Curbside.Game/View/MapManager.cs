using Curbside.Platform.Core;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.View;

/// <summary>
/// On "Map" in the driving scene: one day of the city, from its start colour to its end colour. Play time raises
/// <see cref="TimeOfDay"/> from where it starts to 1 (1 per 500 seconds), and the colour of that hour lights the
/// sun, the ambient sky light and the sky ("_Tint") alike; after that the day stays at its end colour. Paused
/// (time scale 0), the day stands still; reloading the scene starts it again.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Time of day gained per second of scaled play time: the day lasts 500 seconds.</summary>
    public const float DayRate = 0.002f;

    public Light? DirectionalLight;
    public float TimeOfDay;
    public Color DayStartColor = new(0.84f, 0.82f, 0.78f, 1f);
    public Color DayEndColor = new(0.2f, 0.23f, 0.36f, 1f);

    /// <summary>The colour of the hour <paramref name="timeOfDay"/>, clamped to the day.</summary>
    public static Color ColorAt(Color start, Color end, float timeOfDay)
    {
        float t = Math.Clamp(timeOfDay, 0f, 1f);
        return new Color(start.R + (end.R - start.R) * t, start.G + (end.G - start.G) * t,
            start.B + (end.B - start.B) * t, start.A + (end.A - start.A) * t);
    }

    /// <summary>The colour shown now.</summary>
    public Color CurrentColor => ColorAt(DayStartColor, DayEndColor, TimeOfDay);

    protected override void Update()
    {
        // It may end slightly above 1; the colour is clamped.
        if (TimeOfDay < 1f) TimeOfDay += Time.DeltaTime * DayRate;
        var c = CurrentColor;
        if (DirectionalLight is not null) DirectionalLight.Color = c;
        var settings = RenderSettings.For(Run);
        settings.AmbientSkyColor = c;
        settings.Skybox.SetColor(Material.TintColor, c);
    }
}
