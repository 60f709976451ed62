using Curbside.Game.Core;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content;

/// <summary>
/// Authors the first scene: the run-long managers (all created before any of them starts) and the splash screen.
/// </summary>
public static class FirstScene
{
    /// <param name="askForConsent">False for runs that must never offer the consent box (automated runs).</param>
    public static void Build(SceneBuilder scene, AudioMixer mixer, bool askForConsent = true)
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

        scene.Add(Menus.SplashScreen.Build(askForConsent).GameObject);
    }
}
