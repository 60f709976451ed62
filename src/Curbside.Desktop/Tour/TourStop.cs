namespace Curbside.Desktop.Tour;

/// <summary>
/// One stop of the screenshot tour: <paramref name="Setup"/> runs on the engine at the start of the stop (load a
/// scene, place the camera, open a panel), then the tour waits <paramref name="WaitFrames"/> frames and writes
/// NN-<paramref name="Name"/>.png. With <paramref name="Until"/>, the frames are counted from the first frame the
/// condition holds (a moment of play such as an open panel); a condition still false after
/// <paramref name="MaxFrames"/> frames fails the stop, whose picture is then taken anyway.
/// </summary>
public sealed record TourStop(string Name, Action<TourContext> Setup, int WaitFrames = 30, Func<TourContext, bool>? Until = null, int MaxFrames = 20000);
