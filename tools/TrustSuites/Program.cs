/*
 * Reads the options, runs the chosen suites one after another, each in its own subfolder of one
 * scratch folder, and returns the exit code: 0 when all passed, 1 for a loss, 2 when the game is
 * missing. The scratch folder is removed even when a suite throws.
 */
using Curbside.Tools.TrustSuites;

// trust-suites SUITE... [--exe PATH] [--scratch DIR] [--kills N] [--files N] [--seconds S] [--seed N] [--quick]
// Suites: fuzz, kill, hostile, soak, all. Prints each suite's figures; exits 1 when any suite found a loss.
var suites = new List<string>();
// Five levels up from the build output folder is the repository root.
string exe = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Curbside.Desktop", "bin", "Release", "net10.0", "curbside");
string scratch = Path.Combine(Path.GetTempPath(), "curbside-trust-" + Guid.NewGuid().ToString("N")[..8]);
int kills = 500, files = 10_000, seed = 1, lanes = 4;
double seconds = 3600;
bool quick = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--exe": exe = args[++i]; break;
        case "--scratch": scratch = args[++i]; break;
        case "--kills": kills = int.Parse(args[++i]); break;
        case "--files": files = int.Parse(args[++i]); break;
        case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i]); break;
        case "--lanes": lanes = int.Parse(args[++i]); break;
        case "--quick": quick = true; break;
        // Anything unknown counts as a suite name, so a mistyped option is rejected only when its
        // turn comes in the switch.
        default: suites.Add(args[i]); break;
    }
}
if (suites.Count == 0 || suites.Contains("all")) suites = ["fuzz", "hostile", "kill", "soak"];
exe = Path.GetFullPath(exe);
// The fuzz suite alone runs without the game executable.
if (suites.Any(s => s != "fuzz") && !File.Exists(exe))
{
    Console.Error.WriteLine($"The game executable {exe} is missing; build it (dotnet build -c Release src/Curbside.Desktop) or pass --exe PATH.");
    return 2;
}
// Applied after parsing, so --quick overrides --kills, --files and --seconds wherever they stand.
if (quick) (kills, files, seconds) = (4, 300, 60);
Directory.CreateDirectory(scratch);
var results = new List<SuiteResult>();
try
{
    foreach (var suite in suites)
    {
        var started = DateTime.UtcNow;
        SuiteResult result = suite switch
        {
            "fuzz" => FuzzSuite.Run(files, seed, Path.Combine(scratch, "fuzz"), Console.Out),
            "kill" => KillSuite.RunLanes(exe, kills, seed, Path.Combine(scratch, "kill"), lanes, Console.Out),
            "hostile" => HostileSuite.Run(exe, Path.Combine(scratch, "hostile"), includeLong: !quick, Console.Out),
            "soak" => SoakSuite.Run(exe, seconds, Path.Combine(scratch, "soak"), TimeSpan.FromSeconds(5)),
            _ => throw new ArgumentException($"unknown suite '{suite}' (fuzz, kill, hostile, soak, all)"),
        };
        result.Figures["wall seconds"] = Math.Round((DateTime.UtcNow - started).TotalSeconds, 1);
        result.Print(Console.Out);
        results.Add(result);
    }
}
finally
{
    // Also deletes a folder named with --scratch, with all it holds. A failed delete does not
    // change the exit code.
    try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
return results.All(r => r.Passed) ? 0 : 1;
