/*
 * Turns the argument array into a LaunchOptions and hands it to the caller's run function, whose
 * result becomes the exit code. Run builds the command and parses; the first parse error ends the
 * attempt, otherwise Invoke triggers the action set in Build. That action reads the options,
 * converts the challenge text and calls run only if Validate finds nothing wrong. Both kinds of
 * refusal write one line to the same error writer and return UsageError. A new option has to be
 * declared, added to the root's list and copied into LaunchOptions, with a check in Validate if
 * its values are limited.
 */
using System.CommandLine;

namespace Curbside.Desktop.Hosting;

/// <summary>The command line: one contract for the window, the tests, the benchmarks and the tours.</summary>
public static class CommandLine
{
    /// <summary>A message for values no run can use, or null.</summary>
    public static string? Validate(LaunchOptions o)
    {
        // The checks run in order and the first failure is the one reported, so a line with
        // several mistakes shows them one run at a time.
        if (o.Jobs < 0) return "--jobs must be 0 or more.";
        // Only a positive count is refused here, because 0 is also the default and cannot be told
        // apart from an option left out.
        if (o.Jobs > 0 && !o.Autopilot) return "--jobs goes with --autopilot.";
        // Levels count from 1, so Count itself is valid, and 0 passes because it stands for "all".
        // Text that ChallengeLevel could not use arrives as -1 and is refused here: "--challenge
        // abc" and "--challenge 0" both end up this way.
        if (o.Challenge is { } c && (c < 0 || c > Curbside.Game.Challenge.ChallengeLevelTable.Levels.Count))
            return $"--challenge takes a level from 1 to {Curbside.Game.Challenge.ChallengeLevelTable.Levels.Count}, or all.";
        if (o.Challenge == 0 && !o.Autopilot) return "--challenge all goes with --autopilot.";
        // A null, meaning no limit was given, does not match this pattern and passes.
        if (o.Frames is < 0) return "--frames must be 0 or more.";
        // The finite test is needed besides the sign test: NaN compares false with everything, so
        // "s < 0" alone would let it through, as it would positive infinity.
        if (o.Seconds is { } s && (s < 0 || !double.IsFinite(s))) return "--seconds must be 0 or more.";
        if (o.ForceWreck is { } w && (w < 0 || !double.IsFinite(w))) return "--force-wreck must be 0 or more seconds.";
        if (o.Wanted is { } wl && (wl < 0 || !double.IsFinite(wl))) return "--wanted must be 0 or more seconds.";
        if (o.GraphicsMemory <= 0) return "--graphics-memory must be positive.";
        if (o.Width < 320 || o.Height < 240) return "--width and --height must be at least 320 x 240.";
        // The comparison is case-sensitive, so "Render" is refused as unknown.
        if (o.Benchmark is { } b && b != "render" && b != "physics") return $"Unknown benchmark '{b}'. Benchmarks: render, physics.";
        if (o.Screenshots is { Length: 0 }) return "--screenshots needs a folder.";
        // The fills are parsed on a throwaway settings object just to obtain its error; the run
        // receives the unparsed text and reads it again.
        if (o.AdFill is { } fill && new Curbside.Platform.Services.AdvertSettings().WithFills(fill).Error is { } adError) return $"--ad-fill: {adError}.";
        // The physics benchmark is absent from this rule because it runs without a window.
        if (o.Headless && (o.Benchmark == "render" || o.Screenshots is not null)) return "--benchmark render and --screenshots need the window; leave out --headless.";
        return null;
    }

    public const int UsageError = 2;

    /// <summary>"all" is 0, a number is that level, anything else is -1 (refused by <see cref="Validate"/>).</summary>
    private static int? ChallengeLevel(string? text) =>
        text is null ? null
        : text.Equals("all", StringComparison.OrdinalIgnoreCase) ? 0
        : int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0 ? n
        : -1;

    /// <summary>
    /// Parses and runs. A line that cannot be parsed is reported alone, with a pointer to --help, rather than
    /// under the whole help text.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? error = null)
    {
        // Settled before Build so that parse errors and Validate's messages reach the same writer.
        error ??= Console.Error;
        var result = Build(run, error).Parse(args);
        // This must come before Invoke, so that a line with errors never reaches the action.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{Plain(result.Errors[0].Message)} Run with --help to see the options.");
            return UsageError;
        }
        return result.Invoke();
    }

    // The parser names .NET types ("System.Nullable`1[System.Int32]"); a player reads "a whole number".
    private static string Plain(string message) => System.Text.RegularExpressions.Regex.Replace(message,
        @"expected type '(System\.Nullable`1\[)?System\.(\w+)\]?'",
        m => m.Groups[2].Value switch { "Int32" => "a whole number", "Double" => "a number", "Boolean" => "true or false", var t => t });

    /// <summary>
    /// The option objects are both the parser's definitions and the keys the action later uses to
    /// read values, so the closure has to capture these same instances.
    /// </summary>
    public static RootCommand Build(Func<LaunchOptions, int> run, TextWriter? error = null)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the profile, preferences and logs in DIR instead of the per-user data folder." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time of 1/60 s, as fast as the machine allows." };
        // Nullable types keep "not given" apart from a given zero: "--frames 0" arrives as 0,
        // while leaving it out arrives as null.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after S simulated seconds." };
        var scene = new Option<string?>("--scene") { Description = "Start in scene NAME (\"MainMenu\", \"Gameplay\") once the run-long managers have started." };
        // Without --seed a run uses 1, not a random seed.
        var seed = new Option<int>("--seed") { Description = "Seed the city and every random draw, for repeatable runs.", DefaultValueFactory = _ => 1 };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE at the end." };
        var memory = new Option<int>("--graphics-memory") { Description = "Graphics memory in MB to assume when the driver does not tell.", DefaultValueFactory = _ => 4096 };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        var screenshots = new Option<string?>("--screenshots") { HelpName = "DIR", Description = "Run the scripted tour in the window and write one PNG per stop into DIR; exits 0 when every stop was reached." };
        var benchmark = new Option<string?>("--benchmark") { HelpName = "NAME", Description = "Run a benchmark and print its figures (\"render\": frames per second of test scenes in the window; \"physics\": time per physics step of a city-grid load, no window needed)." };

        var root = new RootCommand("Curbside: drive a taxi through the city, pick up clients, get paid.");
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the driver bot play free mode through the player's inputs (starts in Gameplay)." };
        var jobs = new Option<int>("--jobs") { Description = "With --autopilot: stop after N paid jobs (0: drive on).", DefaultValueFactory = _ => 0 };
        var adFill = new Option<string?>("--ad-fill") { HelpName = "FILLS", Description = "How the local advert networks answer: [video=|mobile=]FILL[@DELAY],... with FILL fills, no-fill, fails-to-show or closed-early and DELAY the load time in seconds (overrides adverts.json)." };
        // Read as text because it takes a number or a word; the action converts it through
        // ChallengeLevel, so "3" becomes 3 and "ALL" becomes 0.
        var challenge = new Option<string?>("--challenge") { HelpName = "N|all", Description = "Play challenge level N (or, with --autopilot, every level from the profile's selected one to the last)." };
        var forceWreck = new Option<double?>("--force-wreck") { HelpName = "SECONDS", Description = "Wreck the taxi once after SECONDS of game time (to see the crash panel and the revive)." };
        var wanted = new Option<double?>("--wanted") { HelpName = "SECONDS", Description = "Raise the taxi's wanted level once after SECONDS of game time, so the police give chase." };
        // An option left out of this list is unknown to the parser, even though it is declared
        // above and read below.
        foreach (var o in new Option[] { dataDir, headless, frames, seconds, scene, seed, report, memory, width, height, screenshots, benchmark, autopilot, jobs, forceWreck, challenge, adFill, wanted }) root.Options.Add(o);
        // The built-in --version reads the entry assembly; ours prints the game's own version wherever it runs.
        foreach (var o in root.Options)
            if (o is VersionOption version) version.Action = new PrintVersionAction();

        root.SetAction(result =>
        {
            var options = new LaunchOptions
            {
                DataDir = result.GetValue(dataDir),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Seconds = result.GetValue(seconds),
                Scene = result.GetValue(scene),
                Seed = result.GetValue(seed),
                Report = result.GetValue(report),
                GraphicsMemory = result.GetValue(memory),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Screenshots = result.GetValue(screenshots),
                Benchmark = result.GetValue(benchmark),
                Autopilot = result.GetValue(autopilot),
                Jobs = result.GetValue(jobs),
                AdFill = result.GetValue(adFill),
                Challenge = ChallengeLevel(result.GetValue(challenge)),
                ForceWreck = result.GetValue(forceWreck),
                Wanted = result.GetValue(wanted),
            };
            // The parser has checked only that each value has the right type; ranges and
            // combinations of options are checked here, before run starts anything.
            var problem = Validate(options);
            if (problem is not null)
            {
                (error ?? Console.Error).WriteLine($"{problem} Run with --help to see the options.");
                return UsageError;
            }
            return run(options);
        });
        return root;
    }
}
