using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// Shows the crash sentence in the game's window, in Raylib's built-in font so it needs nothing the crashed run
/// loaded, until the player presses a key, clicks or closes the window.
/// </summary>
public static class CrashScreen
{
    private const int FontSize = 20;
    private const int Margin = 40;
    private const double MaxSeconds = 600;

    public static void Show(string message)
    {
        try
        {
            double until = Raylib.GetTime() + MaxSeconds;
            Raylib.SetTargetFPS(30);
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 22, 30, 255));
                int y = Margin;
                foreach (var line in Wrap(message, Raylib.GetScreenWidth() - 2 * Margin))
                {
                    Raylib.DrawText(line, Margin, y, FontSize, Color.RayWhite);
                    y += FontSize + 8;
                }
                Raylib.DrawText("(any key closes the window)", Margin, y + FontSize, FontSize - 4, Color.Gray);
                Raylib.EndDrawing();
            }
        }
        catch (Exception)
        {
            // The console already has the sentence; a window that cannot draw any more just closes.
        }
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(next, FontSize) > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
