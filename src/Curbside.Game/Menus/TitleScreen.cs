using Curbside.Game.Content;
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Menus;

/// <summary>
/// The title card of the first scene until the splash screen and main menu arrive: the game's name, a button that
/// drives straight into free mode behind the fader, and one that quits.
/// </summary>
public sealed class TitleScreen : Component
{
    public const string CanvasName = "TitleScreen";

    public Button? DriveButton;
    public Button? QuitButton;

    protected override void Start()
    {
        DriveButton?.OnClick.AddListener(Drive);
        QuitButton?.OnClick.AddListener(() => Run.App.Quit());
    }

    /// <summary>Free mode in the driving scene, behind a black fade.</summary>
    public void Drive()
    {
        if (DriveButton is not null) DriveButton.Interactable = false;
        Run.Scenes.LoadSceneWithFade(SceneNames.Gameplay, Color.Black, 2f);
    }

    /// <summary>Builds the title card as a detached canvas.</summary>
    public static GameObject Build()
    {
        var root = UIBuild.Canvas(CanvasName);
        var screen = root.AddComponent<TitleScreen>();
        var back = UIBuild.Panel(root, "Backdrop", new Color(0.07f, 0.08f, 0.1f, 1f), radius: 0f, shadow: false);
        back.GetComponent<RectTransform>()!.Stretch();

        var stripe = UIBuild.Panel(root, "Stripe", UITheme.Accent, radius: 0f, shadow: false);
        stripe.GameObject.Place(0.5f, 0.5f, 0f, 150f, 2400f, 170f);
        UIBuild.Label(stripe.GameObject, "Title", "CURBSIDE", 120f, TextAlign.Center, UITheme.TextDark, bold: true);
        var tag = UIBuild.Label(root, "Tagline", "Pick up fares. Beat the clock. Get paid.", 40f, TextAlign.Center, UITheme.Muted);
        tag.GetComponent<RectTransform>()!.Place(0.5f, 0.5f, 0f, 20f, 1400f, 60f);

        screen.DriveButton = UIBuild.Button(root, "Drive", "DRIVE", Key.Enter, textSize: 44f);
        screen.DriveButton.GameObject.Place(0.5f, 0.5f, 0f, -110f, 420f, 110f);
        screen.QuitButton = UIBuild.Button(root, "Quit", "QUIT", Key.Escape, UITheme.Secondary, UITheme.Text, 34f);
        screen.QuitButton.GameObject.Place(0.5f, 0.5f, 0f, -250f, 300f, 84f);

        var hint = UIBuild.Label(root, "Controls", "W / S  drive and brake     A / D  steer     drag  look around     Esc  pause", 28f, TextAlign.Center, UITheme.Muted);
        hint.GetComponent<RectTransform>()!.Place(0.5f, 0f, 0f, 60f, 1700f, 50f);
        return root;
    }
}
