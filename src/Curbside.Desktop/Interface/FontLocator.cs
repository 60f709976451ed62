/*
 * Looks for a usable font file by testing fixed paths in order and, failing that, by asking
 * fontconfig through a child process. Nothing is cached, so each call searches again, and a null
 * result leaves the caller to do without.
 */
using System.Diagnostics;

namespace Curbside.Desktop.Interface;

/// <summary>
/// Finds a TrueType sans-serif font on this machine at run time (no font ships with the game):
/// known paths of Linux, Windows and macOS first, then fontconfig's fc-match.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference: the first file that exists wins. Paths of all systems share one list,
    /// as those of other systems simply don't exist.
    /// </summary>
    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>
    /// Same families in the same order as the regular list, so both weights tend to come from one
    /// family.
    /// </summary>
    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>A path of a regular (or bold) sans font, or null when none is found.</summary>
    public static string? Find(bool bold)
    {
        foreach (var path in bold ? BoldCandidates : RegularCandidates)
            if (File.Exists(path)) return path;
        // A missing bold font doesn't fall back to a regular path from the list; only fontconfig
        // is asked.
        return FontConfigMatch(bold ? "sans:bold" : "sans");
    }

    private static string? FontConfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            // Output can be redirected only with the shell turned off. The -f format makes
            // fc-match print the bare file path instead of its usual description.
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Read before waiting, so the child can't block on a full pipe.
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // fc-match answers with its nearest match, which may be another format such as .otf,
            // so the extension is checked as well as the file.
            return path.Length > 0 && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Starting a program that isn't installed throws Win32Exception, which here just means
            // no font was found.
            return null;
        }
    }
}
