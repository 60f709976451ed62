using Curbside.Platform.Core;
using Curbside.Platform.Display;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Support;

/// <summary>A headless engine for one test, with preferences in memory or in a temporary folder.</summary>
public sealed class TestRun : IDisposable
{
    public TestRun(string? dataDir = null, VirtualDisplay? display = null, int seed = 1, Func<NetworkReachability>? reachability = null)
    {
        Display = display ?? new VirtualDisplay();
        Engine = new Engine(new EngineOptions { DataDirectory = dataDir, Display = Display, LogToConsole = false, Seed = seed, Reachability = reachability });
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public VirtualDisplay Display { get; }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it now.</summary>
    public void LoadScene(string name, Action<SceneBuilder> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.Scenes.LoadSceneNow(name);
    }

    public void Step(int frames = 1) => Host.Steps(frames);

    public void Dispose() => Engine.Shutdown();
}
