using Curbside.Game.Core;
using Curbside.Platform.Core;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Hud;

/// <summary>
/// A small strip at the top of a screen that says, while it is so, that the player's progress is not being
/// saved and why ("Progress is not being saved: the disk is full."). It takes no input and covers nothing the
/// player needs; it goes away by itself once a save is written again. Any screen adds it with
/// <see cref="Build"/> on its canvas: the driving screen and the main menu do.
/// </summary>
public sealed class SaveFailedNotice : Component
{
    public const string ObjectName = "SaveFailedNotice";

    private static readonly Color Back = new(0.45f, 0.05f, 0.05f, 0.9f);

    /// <summary>What the player can do about it, under the reason.</summary>
    public const string Hint = "The game tries again at every save; the log in the data folder has the details.";

    /// <summary>The strip shown and hidden; its first label holds the text.</summary>
    public GameObject? Strip;
    public Label? Text;

    private string? _shown;

    /// <summary>Adds the notice (hidden until a save fails) to <paramref name="canvas"/>.</summary>
    public static SaveFailedNotice Build(GameObject canvas)
    {
        var holder = UIBuild.Rect(canvas, ObjectName);
        holder.Stretch();
        var notice = holder.GameObject.AddComponent<SaveFailedNotice>();
        var strip = UIBuild.Panel(holder.GameObject, "Strip", Back, UITheme.ButtonRadius, shadow: false);
        strip.RaycastTarget = false;
        // Between the cash counter and the pause button, clear of both and of the minimap.
        strip.GameObject.Place(0.5f, 1f, 0f, -14f, 900f, 84f);
        notice.Text = UIBuild.Label(strip.GameObject, "Text", "", UITheme.SmallSize, TextAlign.Center, UITheme.Text, bold: true);
        notice.Text.GetComponent<RectTransform>()!.Stretch(16f, 34f, 16f, 6f);
        var hint = UIBuild.Label(strip.GameObject, "Hint", Hint, UITheme.SmallSize * 0.8f, TextAlign.Center, new Color(1f, 0.85f, 0.85f, 1f));
        hint.GetComponent<RectTransform>()!.Stretch(16f, 6f, 16f, 46f);
        notice.Strip = strip.GameObject;
        strip.GameObject.SetActive(false);
        return notice;
    }

    protected override void Update() => Refresh();

    /// <summary>Shows the current save failure, or hides the strip when saving works.</summary>
    public void Refresh()
    {
        string? text = SaveGameManager.instance?.NoticeText;
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        if (Text is not null && text is not null) Text.Text = text;
        Strip?.SetActive(text is not null);
    }
}
