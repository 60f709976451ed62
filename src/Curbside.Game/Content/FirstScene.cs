using Curbside.Game.Core;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content;

/// <summary>
/// Authors the first scene: the run-long managers (all created before any of them starts) and, until the
/// splash screen and main menu exist, a title card that drives straight into free mode.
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
        var am = ads.AddComponent<Services.AdManager>();
        Services.AdvertSettingsAuthoring.Apply(am);
        Services.AdvertCardBuilder.Build(ads);
        scene.Add(ads);

        var firebase = new GameObject("FirebaseAppManager");
        firebase.AddComponent<Services.FirebaseAppManager>();
        scene.Add(firebase);

        scene.Add(Menus.TitleScreen.Build());
    }
}
