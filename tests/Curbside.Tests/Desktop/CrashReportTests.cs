/*
 * Checks what happens when a component throws while the game is running. FaultyStep throws a
 * chosen exception from one of three places, and CrashReport.Guard runs the frames around it.
 * Running out of memory or stack must end the run with the crash exit code and one report file,
 * whereas ordinary exceptions are only counted by the engine and the frames go on. The remaining
 * tests call CrashReport.Handle and CrashReport.Format directly to check file names, the player's
 * message and the cut of the log.
 */
using Curbside.Desktop.Hosting;
using Curbside.Game.Content;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Tests.Support;

namespace Curbside.Tests.Desktop;

public class CrashReportTests
{
    /// <summary>A component that throws the exception it is given from its frame step, a scheduled call or a timed sequence.</summary>
    private sealed class FaultyStep : Component
    {
        /// <summary>
        /// A factory, so that each throw gets a fresh exception; in the ordinary cases the fault
        /// recurs frame after frame.
        /// </summary>
        public Func<Exception> Fault { get; set; } = () => new InvalidOperationException();
        /// <summary>
        /// Must be set before Start runs, since Start reads it once to schedule the call or the
        /// coroutine. Only the Update case looks at it again each frame.
        /// </summary>
        public string Where { get; set; } = "Update";

        protected internal override void Start()
        {
            // The method is found by its name, and the interval of 1/60 s matches one frame step.
            if (Where == "Invoke") InvokeRepeating(nameof(Fail), 0f, 1f / 60f);
            if (Where == "Coroutine") StartCoroutine(FailEveryFrame());
        }

        protected internal override void Update()
        {
            if (Where == "Update") Fail();
        }

        /// <summary>
        /// The crash test looks for this method's name in the report, which proves that the stack
        /// trace was written too.
        /// </summary>
        public void Fail() => throw Fault();

        private System.Collections.IEnumerator FailEveryFrame()
        {
            while (true)
            {
                // Yielding first means the opening step of the sequence passes without a fault,
                // and the throw comes from a later, resumed step.
                yield return null;
                Fail();
            }
        }
    }

    /// <summary>
    /// Each row holds the exception's type name, the place it is thrown from and whether it must
    /// end the run.
    /// </summary>
    public static TheoryData<string, string, bool> Faults => new()
    {
        { nameof(OutOfMemoryException), "Update", true },
        { nameof(InsufficientExecutionStackException), "Update", true },
        { nameof(OutOfMemoryException), "Invoke", true },
        { nameof(OutOfMemoryException), "Coroutine", true },
        { nameof(InvalidOperationException), "Update", false },
        { nameof(NullReferenceException), "Update", false },
    };

    /// <summary>
    /// The rows carry names as plain strings, so the exception is built here. A name without its
    /// own arm becomes a NullReferenceException, so a new row needs a new arm.
    /// </summary>
    private static Exception Make(string name) => name switch
    {
        nameof(OutOfMemoryException) => new OutOfMemoryException("forced by the test"),
        nameof(InsufficientExecutionStackException) => new InsufficientExecutionStackException("forced by the test"),
        nameof(InvalidOperationException) => new InvalidOperationException("forced by the test"),
        _ => new NullReferenceException("forced by the test"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_that_escapes_the_frame_is_reported_and_leaves_the_profile_alone(string fault, string where, bool crashes)
    {
        using var dir = new TempDir();
        // The title passed as LogHeader becomes the first log line, which the report is later
        // searched for.
        var engine = new Engine(new EngineOptions { DataDirectory = dir.Path, LogToConsole = false, LogHeader = GameVersion.Title });
        try
        {
            Play(engine, dir.Path, fault, where, crashes);
        }
        finally
        {
            // A crashed game process ends here; a test run goes on, so it clears the run-long managers.
            engine.Shutdown();
        }
    }

    private static void Play(Engine engine, string dataDir, string fault, string where, bool crashes)
    {
        var host = new HeadlessHost(engine);
        new GameSetup(engine).Boot(SceneNames.Gameplay);
        // These frames run before the fault exists, so that preferences.xml is there to be read as
        // the state to compare with.
        host.Steps(30);
        string prefsPath = Path.Combine(dataDir, "preferences.xml");
        byte[] profileBefore = File.ReadAllBytes(prefsPath);

        var faulty = engine.CreateObject("FaultyThing").AddComponent<FaultyStep>();
        faulty.Fault = () => Make(fault);
        faulty.Where = where;
        // Guard hands back the callback's own result, here 0, when nothing escapes, and
        // CrashReport.ExitCode when a fault does.
        int code = CrashReport.Guard(engine, dataDir, () =>
        {
            host.Steps(10);
            return 0;
        });

        string[] reports = Directory.GetFiles(dataDir, CrashReport.FilePrefix + "*.txt");
        if (!crashes)
        {
            // An ordinary fault is logged and the frames go on, as they always have.
            Assert.Equal(0, code);
            Assert.Empty(reports);
            // Ten steps with a throw in each give at least 10, which shows that no frame was cut
            // off by the one before.
            Assert.True(engine.ExceptionCount >= 10);
            return;
        }
        Assert.Equal(CrashReport.ExitCode, code);
        string text = File.ReadAllText(Assert.Single(reports));
        Assert.Contains($"Version: {GameVersion.Text}", text);
        Assert.Contains($"Scene: {SceneNames.Gameplay}", text);
        Assert.Contains($"{fault}: forced by the test", text);
        Assert.Contains(nameof(FaultyStep.Fail), text);
        // The last log lines come along, the log's first line (the version) among them in so short a run.
        Assert.Contains("Last ", text);
        Assert.Contains(GameVersion.Title, text);
        // Byte equality shows that the crash path wrote no save: a profile from a half-finished
        // frame must not replace the good one.
        Assert.Equal(profileBefore, File.ReadAllBytes(prefsPath));
        // Exactly one, because the first fault ends the ten steps at once.
        Assert.Equal(1, engine.ExceptionCount);
    }

    [Fact]
    public void The_player_sentence_names_the_report_file_and_a_second_crash_keeps_the_first_report()
    {
        using var dir = new TempDir();
        var engine = new Engine(new EngineOptions { DataDirectory = dir.Path, LogToConsole = false });
        var first = CrashReport.Handle(engine, dir.Path, new InvalidOperationException("one"));
        // Handled straight after the first, so the file name has to be unique even for two crashes
        // close together.
        var second = CrashReport.Handle(engine, dir.Path, new InvalidOperationException("two"));

        Assert.NotEqual(first.FilePath, second.FilePath);
        Assert.Contains("one", File.ReadAllText(first.FilePath!));
        Assert.Contains("two", File.ReadAllText(second.FilePath!));
        Assert.Contains(first.FilePath!, first.PlayerMessage);
        // A single piece means a single sentence. The dot in the file name does not split it, as
        // no space follows.
        Assert.Single(first.PlayerMessage.Split(". ", StringSplitOptions.RemoveEmptyEntries));
        engine.Shutdown();
    }

    [Fact]
    public void The_report_keeps_only_the_last_log_lines()
    {
        var lines = Enumerable.Range(1, CrashReport.LogLinesKept + 50).Select(i => $"line {i}").ToArray();
        string text = CrashReport.Format(new InvalidOperationException("x"), "Gameplay", lines, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.DoesNotContain("line 50" + Environment.NewLine, text);
        Assert.Contains("line 51" + Environment.NewLine, text);
        Assert.Contains($"line {lines.Length}", text);
        Assert.Contains("Time: 2026-01-02 03:04:05 UTC", text);
    }
}
