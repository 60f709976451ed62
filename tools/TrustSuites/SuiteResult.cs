/*
 * Accumulates named totals and loss messages, then prints them with a verdict that rests only on
 * the loss list being empty.
 */
namespace Curbside.Tools.TrustSuites;

/// <summary>The figures of one suite run: what was tried, and every loss found (a loss fails the suite).</summary>
public sealed class SuiteResult
{
    public SuiteResult(string name) => Name = name;

    public string Name { get; }
    public SortedDictionary<string, double> Figures { get; } = new(StringComparer.Ordinal);
    public List<string> Losses { get; } = new();

    /// <summary>
    /// An absent figure starts at 0, so counting 1 and then 2.5 leaves 3.5.
    /// </summary>
    public void Count(string figure, double by = 1) => Figures[figure] = Figures.GetValueOrDefault(figure) + by;

    public void Loss(string what)
    {
        // List does not support concurrent adds, so the lock serialises them.
        lock (Losses) Losses.Add(what);
    }

    public bool Passed => Losses.Count == 0;

    public void Print(TextWriter output)
    {
        output.WriteLine($"{Name}: {(Passed ? "passed" : "FAILED")}");
        foreach (var (key, value) in Figures) output.WriteLine($"  {key}: {value:0.##}");
        output.WriteLine($"  losses: {Losses.Count}");
        // Caps the detail at the first 20 losses; the count above still covers them all.
        foreach (var loss in Losses.Take(20)) output.WriteLine($"    {loss}");
    }
}
