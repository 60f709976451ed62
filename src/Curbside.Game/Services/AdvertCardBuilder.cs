/*
 * Builds the advert card's object tree in code and returns its AdvertCard with the public fields
 * pointing at the parts that component drives. Build makes a canvas with two sibling branches, the
 * full-screen Screen and the small Notice, and leaves both hidden. BuildSkyline and BuildCab draw
 * the picture inside Screen from plain coloured panels, so no image file is loaded here. Nothing
 * here reacts to an advert: AdvertCard later fills the empty labels, moves the progress bar and
 * switches the branches and buttons on and off.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Input;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.Services;

/// <summary>
/// Authors the advert card: a canvas above every other screen with the game's own house advert (a cab on a city
/// skyline), the countdown, a progress bar and the skip and close buttons with their keys.
/// </summary>
public static class AdvertCardBuilder
{
    public const int SortOrder = 200;

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.06f, 0.97f);
    private static readonly Color Sky = new(0.16f, 0.3f, 0.55f, 1f);
    private static readonly Color Skyline = new(0.09f, 0.14f, 0.26f, 1f);
    private static readonly Color Road = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>The card's root under <paramref name="parent"/> (the advert manager's object, so it lives as long).</summary>
    public static AdvertCard Build(GameObject parent)
    {
        var root = UIBuild.Canvas("AdvertCard", SortOrder);
        // AdManager finds the card with GetComponentInChildren, so the root has to hang below the
        // manager's own object.
        root.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The component belongs on the canvas object itself. LockOtherCanvases spares only the
        // canvas it finds beside it, so on a child object it would disable the card's own buttons.
        // The root also stays active while Screen is hidden, which lets Update notice the next
        // advert.
        var card = root.AddComponent<AdvertCard>();

        var screen = UIBuild.Rect(root, "Screen");
        screen.Stretch();
        var back = screen.GameObject.AddComponent<Image>();
        back.Color = Backdrop;
        // The backdrop takes the pointer hits that miss a button, while the decorative panels turn
        // this off so that they never catch a click.
        back.RaycastTarget = true;
        card.Screen = screen.GameObject;

        var art = UIBuild.Panel(screen.GameObject, "Advert", Sky, 32f);
        art.RaycastTarget = false;
        // Centred 40 above the middle, the picture spans -320 to 400 vertically. The bar at -330,
        // the caption at -360 and the countdown chip at 470, 352 are placed by hand against those
        // edges and must move with it.
        art.GameObject.Place(0.5f, 0.5f, 0f, 40f, 1280f, 720f);
        BuildSkyline(art.GameObject);
        BuildCab(art.GameObject);
        var title = UIBuild.Label(art.GameObject, "Title", "CURBSIDE CAB CO.", 84f, TextAlign.Center, UITheme.Accent, bold: true);
        title.Shadow = true;
        title.GameObject.Place(0.5f, 1f, 0f, -70f, 1100f, 100f);
        var tagline = UIBuild.Label(art.GameObject, "Tagline", "Every fare. Every street. Hop in.", 40f, TextAlign.Center, UITheme.Text);
        tagline.Shadow = true;
        tagline.GameObject.Place(0.5f, 1f, 0f, -170f, 1100f, 56f);

        var badge = UIBuild.Panel(art.GameObject, "AdBadge", UITheme.Accent, 12f, shadow: false);
        badge.RaycastTarget = false;
        badge.GameObject.Place(0f, 1f, 24f, -24f, 72f, 44f);
        UIBuild.Label(badge.GameObject, "Text", "AD", 26f, TextAlign.Center, UITheme.TextDark, bold: true);

        card.NetworkCaption = UIBuild.Label(screen.GameObject, "Network", "", 22f, TextAlign.Left, UITheme.Muted, bold: true);
        card.NetworkCaption.GameObject.Place(0.5f, 0.5f, -180f, -360f, 920f, 32f);
        var chip = UIBuild.Panel(screen.GameObject, "CountdownChip", UITheme.Panel, 24f);
        chip.RaycastTarget = false;
        chip.GameObject.Place(0.5f, 0.5f, 470f, 352f, 320f, 64f);
        card.Countdown = UIBuild.Label(chip.GameObject, "Countdown", "", 30f, TextAlign.Center, UITheme.Text, bold: true);

        var bar = UIBuild.Bar(screen.GameObject, "Progress", UITheme.Accent, 1280f, 12f);
        // Bar hands back the fill, whose parent is the track; the track is what gets positioned,
        // and the fill is kept for its FillAmount.
        bar.Transform.Parent!.GameObject.Place(0.5f, 0.5f, 0f, -330f, 1280f, 12f);
        card.ProgressFill = bar;

        // Skip and Close share one place at the bottom centre. AdvertCard.Refresh shows Skip until
        // the reward is earned and Close afterwards, so just one of them is active during an
        // advert.
        card.SkipButton = UIBuild.Button(screen.GameObject, "Skip", "SKIP  \u00B7  NO REWARD", Key.Escape, UITheme.Secondary, UITheme.Text, 26f);
        card.SkipButton.PadShortcut = PadButton.B;
        card.SkipButton.GameObject.Place(0.5f, 0f, 0f, 40f, 420f, 76f);
        card.CloseButton = UIBuild.Button(screen.GameObject, "Close", "\u2713  CLOSE AND COLLECT", Key.Enter, UITheme.Good, UITheme.TextDark, 28f);
        card.CloseButton.PadShortcut = PadButton.A;
        card.CloseButton.GameObject.Place(0.5f, 0f, 0f, 40f, 460f, 76f);
        card.CloseButton.GameObject.SetActive(false);
        screen.GameObject.SetActive(false);

        // Notice hangs on the root and not on Screen, because it is shown when no advert is up and
        // also as Screen is being hidden.
        var notice = UIBuild.Panel(root, "Notice", UITheme.Panel, 24f);
        notice.RaycastTarget = false;
        notice.OutlineWidth = 2f;
        notice.OutlineColor = UITheme.Info;
        // Above the panels' headers; the HUD it would cover is hidden whenever a panel asks for an advert.
        notice.GameObject.Place(0.5f, 1f, 0f, -60f, 1000f, 72f);
        card.Notice = notice.GameObject;
        card.NoticeText = UIBuild.Label(notice.GameObject, "Text", "", 26f, TextAlign.Center, UITheme.Text, bold: true);
        notice.GameObject.SetActive(false);
        return card;
    }

    private static void BuildSkyline(GameObject art)
    {
        // Tower blocks of a few heights along the bottom of the picture, then the road.
        float[] heights = [220f, 320f, 180f, 400f, 260f, 340f, 200f, 300f, 240f, 380f, 210f];
        // 1280 is the picture's width. Eleven heights give slots of about 116.4, and each block is
        // 8 narrower than its slot, which leaves a gap of 8 between neighbours.
        float width = 1280f / heights.Length;
        for (int i = 0; i < heights.Length; i++)
        {
            var block = UIBuild.Panel(art, $"Tower{i}", Skyline, 6f, shadow: false);
            block.RaycastTarget = false;
            // Towers start at 110, the height of the road strip, so they stand on its upper edge.
            block.GameObject.Place(0f, 0f, i * width + 4f, 110f, width - 8f, heights[i]);
            for (int w = 0; w < 3; w++)
            {
                var window = UIBuild.Panel(block.GameObject, $"Window{w}", new Color(1f, 0.86f, 0.45f, 0.55f), 2f, shadow: false);
                window.RaycastTarget = false;
                // Three windows form one row, 30 apart, whose depth cycles through 30, 70 and 110
                // below the roof. The lowest row ends at 132, which still fits the shortest tower
                // of 180.
                window.GameObject.Place(0.5f, 1f, (w - 1) * 30f, -30f - 40f * (i % 3), 16f, 22f);
            }
        }
        var road = UIBuild.Panel(art, "Road", Road, 0f, shadow: false);
        road.RaycastTarget = false;
        road.GameObject.Place(0.5f, 0f, 0f, 0f, 1280f, 110f);
        for (int i = 0; i < 8; i++)
        {
            var dash = UIBuild.Panel(road.GameObject, $"Dash{i}", new Color(1f, 1f, 1f, 0.7f), 3f, shadow: false);
            dash.RaycastTarget = false;
            // Eight dashes at a pitch of 160 fill the 1280 width: the first starts at 40 and the
            // last ends at 1240, leaving 40 free on both sides.
            dash.GameObject.Place(0f, 0.5f, 40f + i * 160f, 0f, 80f, 8f);
        }
    }

    private static void BuildCab(GameObject art)
    {
        var cab = UIBuild.Rect(art, "Cab");
        // The cab's base at 70 lies 40 below the top of the road, so the wheels rest on the road
        // and not on its edge.
        cab.GameObject.Place(0.5f, 0f, 0f, 70f, 520f, 230f);
        Part(cab.GameObject, "Body", UITheme.Accent, 30f, 0.5f, 0f, 0f, 40f, 520f, 120f);
        Part(cab.GameObject, "Roof", UITheme.AccentDark, 40f, 0.5f, 0f, 0f, 150f, 300f, 80f);
        Part(cab.GameObject, "Window", new Color(0.55f, 0.75f, 0.95f, 1f), 14f, 0.5f, 0f, -65f, 160f, 120f, 54f);
        Part(cab.GameObject, "Window2", new Color(0.55f, 0.75f, 0.95f, 1f), 14f, 0.5f, 0f, 65f, 160f, 120f, 54f);
        Part(cab.GameObject, "Sign", UITheme.Text, 8f, 0.5f, 0f, 0f, 226f, 110f, 36f);
        // Part returns nothing, so the sign is looked up by name; it must already exist, and
        // renaming it there alone would break this line.
        UIBuild.Label(cab.GameObject.Transform.Find("Sign")!.GameObject, "Text", "TAXI", 24f, TextAlign.Center, UITheme.TextDark, bold: true);
        Part(cab.GameObject, "Checks", UITheme.TextDark, 4f, 0.5f, 0f, 0f, 96f, 480f, 14f);
        Part(cab.GameObject, "WheelL", UITheme.TextDark, 60f, 0.5f, 0f, -150f, 0f, 110f, 110f);
        Part(cab.GameObject, "WheelR", UITheme.TextDark, 60f, 0.5f, 0f, 150f, 0f, 110f, 110f);
        // Heights count from the bottom edge: 27 plus half of 56 is 55, the centre of a wheel 110
        // high.
        Part(cab.GameObject, "HubL", UITheme.Muted, 30f, 0.5f, 0f, -150f, 27f, 56f, 56f);
        Part(cab.GameObject, "HubR", UITheme.Muted, 30f, 0.5f, 0f, 150f, 27f, 56f, 56f);
    }

    private static void Part(GameObject parent, string name, Color color, float radius, float ax, float ay, float x, float y, float w, float h)
    {
        var img = UIBuild.Panel(parent, name, color, radius, shadow: false);
        img.RaycastTarget = false;
        img.GameObject.Place(ax, ay, x, y, w, h);
    }
}
