/*
 * Checks that compiling an assembly ahead of use runs neither a static constructor nor a method in
 * it. Marked sets flags that live in Marks, because reading a flag on Marked itself would run the
 * static constructor under test.
 */
using Curbside.Platform.Core;

namespace Curbside.Tests.Platform;

public class CodeWarmUpTests
{
    private static class Marks
    {
        public static bool StaticConstructorRan;
        public static bool MethodRan;
    }

    /// <summary>Code that must not run by being compiled.</summary>
    private static class Marked
    {
        static Marked() => Marks.StaticConstructorRan = true;
        public static void Touch() => Marks.MethodRan = true;
    }

    [Fact]
    public async Task Compiling_an_assembly_ahead_runs_none_of_its_code_and_happens_once()
    {
        await CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly).WaitAsync(TimeSpan.FromSeconds(50));
        Assert.False(Marks.StaticConstructorRan);
        Assert.False(Marks.MethodRan);
        // A second start finds the work done.
        Assert.True(CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly).IsCompleted);
        // Using Marked now shows that the flags work, so the false readings above mean something.
        Marked.Touch();
        Assert.True(Marks.StaticConstructorRan && Marks.MethodRan);
    }
}
