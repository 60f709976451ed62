namespace Curbside.Desktop.Tour;

/// <summary>
/// One stop of the screenshot tour: <paramref name="Setup"/> runs on the engine at the start of the stop (load a
/// scene, place the camera, open a panel), then the tour waits <paramref name="WaitFrames"/> frames and writes
/// NN-<paramref name="Name"/>.png.
/// </summary>
public sealed record TourStop(string Name, Action<TourContext> Setup, int WaitFrames = 30);
