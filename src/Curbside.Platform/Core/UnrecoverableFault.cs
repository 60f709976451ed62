namespace Curbside.Platform.Core;

/// <summary>
/// Exceptions after which the run cannot sensibly go on: the runtime is out of memory or out of stack. The guards
/// around component calls log other faults and carry on with the next frame; these they throw on to the host, which
/// writes a crash report and stops, instead of running on in a state nobody can trust.
/// </summary>
public static class UnrecoverableFault
{
    public static bool Is(Exception ex) => ex is OutOfMemoryException or InsufficientExecutionStackException;
}
