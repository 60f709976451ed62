/*
 * Tunes the native heap first, then returns the command line's result as exit code.
 */
using Curbside.Desktop.Hosting;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Tune();
        return CommandLine.Run(args, GameRun.Run);
    }
}
