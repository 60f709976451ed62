using System.Numerics;

namespace Curbside.Desktop.Tour;

/// <summary>
/// The stops of the screenshot tour (--screenshots DIR), in order. Add a stop by adding a line to the list:
/// a file-name-friendly name, what to do on the engine, and how many frames to let pass before the picture.
/// </summary>
public static class Tour
{
    /// <summary>
    /// Every stop, or with CURBSIDE_TOUR_ONLY=TEXT[,TEXT…] only those whose name contains one of the texts (for
    /// looking at one area while working on it).
    /// </summary>
    public static IReadOnlyList<TourStop> Stops { get; } = Only(AllStops, Environment.GetEnvironmentVariable("CURBSIDE_TOUR_ONLY"));

    private static IReadOnlyList<TourStop> Only(IReadOnlyList<TourStop> stops, string? filter)
    {
        if (string.IsNullOrWhiteSpace(filter)) return stops;
        var parts = filter.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return stops.Where(s => parts.Any(p => s.Name.Contains(p, StringComparison.Ordinal))).ToList();
    }

    private static IReadOnlyList<TourStop> AllStops => FrontEndTour.Stops().Concat(new List<TourStop>
    {
        new("render-street", c =>
        {
            RenderTestScenes.Register(c.Engine);
            c.LoadSceneNow(RenderTestScenes.Showcase);
        }, 45),
        new("render-sign-closeup", c => c.PlaceMainCamera(new Vector3(-1.5f, 2.4f, 12f), new Vector3(-5.2f, 2.5f, 18f), 55f), 20),
        new("render-particles", c => c.PlaceMainCamera(new Vector3(0f, 3.5f, 36f), new Vector3(1f, 1.5f, 46f), 65f), 40),
        new("render-fog-and-sky", c => c.PlaceMainCamera(new Vector3(0f, 2.5f, -30f), new Vector3(0f, 6f, 120f), 60f), 20),
        new("render-minimap", c =>
        {
            c.PlaceMainCamera(new Vector3(0f, 4.5f, -6f), new Vector3(0f, 1.2f, 24f), 60f);
            c.CornerTexture = RenderTestScenes.ShowcaseMinimap;
        }, 20),
        // A lower render size (quality levels, dynamic resolution): drawn into a smaller target shown scaled up.
        new("render-low-resolution", c => c.Engine.Screen.SetResolution(640, 360, false), 20),
        new("render-showroom", c =>
        {
            var full = c.Engine.Screen.CurrentResolution;
            c.Engine.Screen.SetResolution(full.Width, full.Height, false);
            c.LoadSceneNow(RenderTestScenes.Showroom);
        }, 40),
        new("showroom-widgets", c => Curbside.Desktop.Interface.UiGallery.Build(c.Engine), 30),
        new("render-2000-boxes", c => c.LoadSceneNow(RenderTestScenes.Boxes), 30),
        new("render-city-load", c => c.LoadSceneNow(RenderTestScenes.City), 30),
    }).Concat(HudTour.Stops).Concat(FreeDriveTour.Stops()).Concat(DrivingTour.Stops()).Concat(StakesTour.Stops()).Concat(LooksTour.Stops()).Concat(CityLooksTour.Stops()).Concat(AdvertTour.Stops)
        .Concat(PoliceTour.Stops())
        // Last: the challenge stops leave the game in challenge mode.
        .Concat(ChallengeTour.Stops()).ToList();
}
