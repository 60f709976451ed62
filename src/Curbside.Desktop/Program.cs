using Curbside.Desktop.Hosting;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Build(GameRun.Run).Parse(args).Invoke();
}
