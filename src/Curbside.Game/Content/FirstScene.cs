using Curbside.Game.Core;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content;

/// <summary>
/// Authors the first scene: the run-long managers (all created before any of them starts) and, until the
/// splash screen exists, a placeholder the window shows.
/// </summary>
public static class FirstScene
{
    public static void Build(SceneBuilder scene, AudioMixer mixer)
    {
        var managers = new GameObject("GameManager");
        managers.AddComponent<SaveGameManager>();
        var gm = managers.AddComponent<GameManager>();
        gm.audioMixer = mixer;
        scene.Add(managers);

        var ads = new GameObject("AdManager");
        ads.AddComponent<Services.AdManager>();
        scene.Add(ads);
    }
}
