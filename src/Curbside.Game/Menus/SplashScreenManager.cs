using System.Collections;
using Curbside.Game.Content;
using Curbside.Game.Services;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.UI;

namespace Curbside.Game.Menus;

/// <summary>
/// The splash screen of the first scene: a continue button that waits out the loading delay, the advert consent
/// box offered once per profile (its answer kept in the preference store, the advert networks initialised again
/// after it), and the fade into "MainMenu".
/// </summary>
public sealed class SplashScreenManager : Component
{
    public const string ShownKey = "HasShownGDPRBox";
    public const string AcceptedKey = "GDPRAccepted";
    public const float LoadingDelaySeconds = 3f;
    public const string LoadingCaption = "Loading..";
    public const string ContinueCaption = "Tap To Continue";

    public GameObject? GDPRConsentBox;
    public Button? ContinueButton;
    public AdManager? CurrAM;

    /// <summary>
    /// Whether this run may offer the consent box. Runs started straight into a scene, headless or by the driver
    /// bot never do, so no automated run records an answer for the player.
    /// </summary>
    public bool AskForConsent = true;

    protected override void Start()
    {
        CurrAM = AdManager.instance;
        StartCoroutine(LoadingDelay());
        ShowGDPRBox();
    }

    /// <summary>Shows the consent box unless it has been shown before; marks it shown at once.</summary>
    public void ShowGDPRBox()
    {
        if (!AskForConsent) return;
        var prefs = Run.Prefs;
        if (prefs.HasKey(ShownKey) && prefs.GetInt(ShownKey) != 0) return;
        GDPRConsentBox?.SetActive(true);
        prefs.SetInt(ShownKey, 1);
    }

    public void AcceptConsent()
    {
        Run.Prefs.SetInt(AcceptedKey, 1);
        CurrAM?.InitializeAllAds();
    }

    public void RejectConsent()
    {
        Run.Prefs.SetInt(AcceptedKey, 0);
        CurrAM?.InitializeAllAds();
    }

    /// <summary>Fades through white into the main menu.</summary>
    public void LoadMainMenu() => Run.Scenes.LoadSceneWithFade(SceneNames.MainMenu, Color.White, 1f);

    /// <summary>The continue button waits out the loading delay (game time), then invites the player on.</summary>
    public IEnumerator LoadingDelay()
    {
        SetContinue(false, LoadingCaption);
        yield return new WaitForSeconds(LoadingDelaySeconds);
        SetContinue(true, ContinueCaption);
    }

    private void SetContinue(bool interactable, string caption)
    {
        if (ContinueButton is null) return;
        ContinueButton.Interactable = interactable;
        if (ContinueButton.Transform.ChildCount > 0 && ContinueButton.Transform.GetChild(0).GameObject.GetComponent<Label>() is { } label)
            label.Text = caption;
    }
}
