using System.Runtime.InteropServices;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// Looks for a display before the window is made: the window library crashes the process when there is none,
/// before the game could say anything. On X11 it also reads the screen size, so a window larger than the screen
/// is refused with a clear line.
/// </summary>
public static class DisplayCheck
{
    public const string HowToRun = "Run it on a desktop (or under a display server such as Xvfb: apt-get install xvfb), or use --headless.";

    /// <summary>What stops a window of this size from opening, or null when it can.</summary>
    public static string? Problem(int width, int height)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? $"No display found (DISPLAY is not set). {HowToRun}" : null;

        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot use X either; Wayland may still serve.
            return string.IsNullOrEmpty(wayland) ? $"The X11 library (libX11) is missing, so no window can open on {x11}. {HowToRun}" : null;
        }
        if (display == IntPtr.Zero)
            return string.IsNullOrEmpty(wayland) ? $"Cannot connect to the display {x11}. {HowToRun}" : null;
        try
        {
            int screen = XDefaultScreen(display);
            int screenWidth = XDisplayWidth(display, screen), screenHeight = XDisplayHeight(display, screen);
            if (screenWidth > 0 && screenHeight > 0 && (width > screenWidth || height > screenHeight))
                return $"--width {width} --height {height} is larger than the screen ({screenWidth} x {screenHeight}).";
            return null;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);
}
