using Raylib_cs;

namespace Curbside.Desktop.Hosting;

/// <summary>A window that shows one message instead of the game (a second copy on a folder in use).</summary>
public static class MessageWindow
{
    /// <summary>
    /// A window that only shows <paramref name="message"/> (a second copy of the game, for one) until the player
    /// closes it or presses Enter or Esc; the game itself does not start. Returns <paramref name="exitCode"/>.
    /// </summary>
    public static int Show(LaunchOptions options, string message, int exitCode)
    {
        Console.Error.WriteLine(message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, GameVersion.Title);
        if (!Raylib.IsWindowReady()) return exitCode;
        try
        {
            Curbside.Desktop.Icon.WindowIcon.Apply();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var lines = WrapWords(message, 60).Append("").Append("Press Enter or Esc to close.").ToArray();
            using var fonts = new Curbside.Desktop.Interface.FontSet();
            int frames = 0;
            while (!Raylib.WindowShouldClose() && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                // A run with a frame limit (tests, scripts) closes the message on its own.
                if (options.Frames is { } f && frames++ >= f) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(18, 20, 28, 255));
                float size = Math.Max(16, Raylib.GetScreenHeight() / 28);
                var font = fonts.Get(bold: false, size);
                float y = Raylib.GetScreenHeight() / 2f - lines.Length * (size + 8) / 2f;
                foreach (var line in lines)
                {
                    var w = Raylib.MeasureTextEx(font, line, size, 0f).X;
                    Raylib.DrawTextEx(font, line, new System.Numerics.Vector2((Raylib.GetScreenWidth() - w) / 2f, y), size, 0f, Raylib_cs.Color.RayWhite);
                    y += size + 8;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static IEnumerable<string> WrapWords(string text, int width)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }
}
