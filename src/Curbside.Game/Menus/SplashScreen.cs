/*
 * Builds the splash canvas in code and returns the SplashScreenManager that runs it. Build
 * attaches the manager to the canvas root first, because the button listeners and the consent box
 * need it as their target. It then adds the visuals and the continue button, and calls
 * BuildConsentBox last. The manager receives the button and the box through its fields, so it
 * holds direct references to both.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Menus;

/// <summary>Authors the splash screen's canvas: the title, the continue button and the consent box (hidden).</summary>
public static class SplashScreen
{
    public const string CanvasName = "SplashScreen";
    public const string ConsentBoxName = "GDPRConsentBox";

    public static SplashScreenManager Build(bool askForConsent)
    {
        var root = UIBuild.Canvas(CanvasName);
        var splash = root.AddComponent<SplashScreenManager>();
        // The flag is only passed on: the consent box is built, wired and left hidden whichever
        // value it has.
        splash.AskForConsent = askForConsent;
        var back = UIBuild.Panel(root, "Backdrop", new Color(0.07f, 0.08f, 0.1f, 1f), radius: 0f, shadow: false);
        back.GetComponent<RectTransform>()!.Stretch();

        var stripe = UIBuild.Panel(root, "Stripe", UITheme.Accent, radius: 0f, shadow: false);
        stripe.GameObject.Place(0.5f, 0.5f, 0f, 150f, 2400f, 170f);
        UIBuild.Label(stripe.GameObject, "Title", "CURBSIDE", 120f, TextAlign.Center, UITheme.TextDark, bold: true);
        var checker = UIBuild.Label(root, "Tagline", "Pick up fares. Beat the clock. Get paid.", 40f, TextAlign.Center, UITheme.Muted);
        checker.GetComponent<RectTransform>()!.Place(0.5f, 0.5f, 0f, 20f, 1400f, 60f);

        // The button starts with the manager's loading caption, and its press is wired straight to
        // LoadMainMenu.
        var cont = UIBuild.Button(root, "ContinueButton", SplashScreenManager.LoadingCaption, Key.Enter, textSize: 40f);
        cont.GameObject.Place(0.5f, 0f, 0f, 200f, 520f, 110f);
        cont.OnClick.AddListener(splash.LoadMainMenu);
        splash.ContinueButton = cont;

        var hint = UIBuild.Label(root, "Controls", "Mouse, keyboard (arrows, Tab, Enter, Esc) or a gamepad (d-pad, A, B) work in every menu", 26f, TextAlign.Center, UITheme.Muted);
        hint.GetComponent<RectTransform>()!.Place(0.5f, 0f, 0f, 80f, 1700f, 50f);

        splash.GDPRConsentBox = BuildConsentBox(root, splash);
        return splash;
    }

    private static GameObject BuildConsentBox(GameObject root, SplashScreenManager splash)
    {
        var box = UIBuild.Rect(root, ConsentBoxName);
        box.Stretch();
        // The dimming image sits on the stretched box itself and the card is its child, so one
        // SetActive on the box shows or hides both.
        var dim = box.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.62f);

        var card = UIBuild.Panel(box.GameObject, "Card", UITheme.Panel, 28f);
        card.OutlineWidth = 2f;
        card.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        card.GameObject.Place(0.5f, 0.5f, 0f, 0f, 1000f, 560f);
        var header = UIBuild.Panel(card.GameObject, "Header", UITheme.Accent, 28f, shadow: false);
        header.RaycastTarget = false;
        var hrt = header.GetComponent<RectTransform>()!;
        // The anchors span the card's top edge, so a SizeDelta width of 0 means the full card
        // width: 1000 wide by 92 high here. The pivot at the top makes the header hang down from
        // that edge.
        hrt.AnchorMin = new System.Numerics.Vector2(0f, 1f);
        hrt.AnchorMax = new System.Numerics.Vector2(1f, 1f);
        hrt.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        hrt.SizeDelta = new System.Numerics.Vector2(0f, 92f);
        UIBuild.Label(header.GameObject, "Title", "ADVERTS AND YOUR DATA", 40f, TextAlign.Center, UITheme.TextDark, bold: true);

        var text = UIBuild.Label(card.GameObject, "Text",
            "Curbside can show you rewarded video adverts: watch one to double a fare, refuel or repair for free. "
            + "With your consent, our advert partner may use data about your device to choose adverts for you. "
            + "Without it you still get adverts, just not chosen for you. You are asked once; the game plays the same either way.",
            28f, TextAlign.Center, UITheme.Text);
        // The message is one string without line breaks, so it relies on wrapping to fit the 880
        // width set below.
        text.WordWrap = true;
        text.GameObject.Place(0.5f, 1f, 0f, -130f, 880f, 250f);

        var decline = UIBuild.Button(card.GameObject, "Decline", "NO, THANKS", Key.N, UITheme.Secondary, UITheme.Text);
        // Decline and Accept sit at -210 and 210, so their centres are 420 apart; at 360 wide
        // each, that leaves a gap of 60.
        decline.GameObject.Place(0.5f, 0f, -210f, 40f, 360f, 90f);
        decline.OnClick.AddListener(splash.RejectConsent);
        // Each answer has two listeners: one tells the manager, the other closes the box.
        decline.OnClick.AddListener(() => box.GameObject.SetActive(false));
        var accept = UIBuild.Button(card.GameObject, "Accept", "I AGREE", Key.Y);
        accept.GameObject.Place(0.5f, 0f, 210f, 40f, 360f, 90f);
        accept.OnClick.AddListener(splash.AcceptConsent);
        accept.OnClick.AddListener(() => box.GameObject.SetActive(false));
        box.GameObject.SetActive(false);
        return box.GameObject;
    }
}
