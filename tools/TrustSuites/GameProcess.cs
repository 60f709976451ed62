/*
 * Start launches the executable and gathers both output streams in the background; Run adds a time
 * limit and returns the exit code with the text. The streams are read even when no builder is
 * given, so a talkative child cannot stall on a full pipe.
 */
using System.Diagnostics;

namespace Curbside.Tools.TrustSuites;

/// <summary>Starts the game executable and collects its exit code and output.</summary>
public static class GameProcess
{
    /// <summary>
    /// The caller owns the returned process and must dispose of it.
    /// </summary>
    public static Process Start(string exe, IEnumerable<string> args, System.Text.StringBuilder? output = null)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;
        // The two streams report on different threads, so appends to the shared builder take its
        // lock.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null && output is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null && output is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeout"/>); exit code -1 on a timeout.</summary>
    public static (int Code, string Output) Run(string exe, TimeSpan timeout, params string[] args)
    {
        var output = new System.Text.StringBuilder();
        using var p = Start(exe, args, output);
        if (!p.WaitForExit(timeout))
        {
            // The process may end by itself just before the kill, which then throws.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return (-1, output.ToString());
        }
        // The wait with a limit can return before the last lines arrive; this one also waits for
        // both streams to end.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }
}
