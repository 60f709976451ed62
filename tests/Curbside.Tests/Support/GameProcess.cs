using System.Diagnostics;

namespace Curbside.Tests.Support;

/// <summary>The game's own executable, started as a player or a script would start it, for end-to-end runs.</summary>
public static class GameProcess
{
    /// <summary>
    /// Runs the game with <paramref name="args"/> and fails the test unless it exits 0 within
    /// <paramref name="timeoutMs"/>, showing the end of its output; returns what it printed.
    /// </summary>
    public static async Task<string> RunToSuccess(int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "curbside")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(timeoutMs);
        if (!exited) p.Kill(entireProcessTree: true);
        Assert.True(exited, $"the run ({string.Join(' ', args)}) did not finish");
        string output = await stdout, errors = await stderr;
        Assert.True(p.ExitCode == 0, errors + output[^Math.Min(4000, output.Length)..]);
        return output;
    }
}
