/*
 * Passes the arguments and GameRun.Run to CommandLine.Run, whose result becomes the exit code.
 */
using Curbside.Desktop.Hosting;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, GameRun.Run);
}
