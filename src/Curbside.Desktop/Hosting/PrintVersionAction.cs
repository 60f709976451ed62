using System.CommandLine;
using System.CommandLine.Invocation;

namespace Curbside.Desktop.Hosting;

/// <summary>What --version does: prints the game's version, the same text the window title and the log show.</summary>
public sealed class PrintVersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Text);
        return 0;
    }
}
