using System.Runtime.InteropServices;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// The C heap on Linux (glibc; another C library is left as it is). glibc hands the top of its heap back to the
/// system whenever more than 128 KB lies free there, and serves blocks above its mmap threshold with a fresh
/// mapping each time. A software GL driver allocates its binning memory for each frame and frees it once the
/// frame is drawn, so every frame paid for the shrink and then for page faults to grow the heap again: in a busy
/// street that was half of the main thread's time. <see cref="Tune"/> keeps up to
/// <see cref="TrimThresholdBytes"/> at the top instead and serves blocks up to <see cref="MmapThresholdBytes"/>
/// from the heap; <see cref="Trim"/> hands back what a scene change let go.
/// </summary>
public static class NativeHeap
{
    /// <summary>
    /// Enough for the busiest street's frame of binning memory (16 MB was not: the busy crossings still churned),
    /// and no more, since what stays at the top counts as resident memory.
    /// </summary>
    public const int TrimThresholdBytes = 32 << 20;

    /// <summary>glibc's largest mmap threshold on 64-bit systems.</summary>
    public const int MmapThresholdBytes = 32 << 20;

    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;

    private static readonly nint Mallopt = Export("mallopt");
    private static readonly nint MallocTrim = Export("malloc_trim");

    private static nint Export(string name) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, name, out var f) ? f : 0;

    /// <summary>Sets the heap's thresholds once at start; whether both were taken (false off glibc).</summary>
    public static unsafe bool Tune()
    {
        if (Mallopt == 0) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)Mallopt;
        // mallopt answers 1 when it took the value.
        return mallopt(MTrimThreshold, TrimThresholdBytes) == 1 & mallopt(MMmapThreshold, MmapThresholdBytes) == 1;
    }

    /// <summary>Hands every free page of the heap back to the system, the top and the holes inside.</summary>
    public static unsafe void Trim()
    {
        if (MallocTrim != 0) _ = ((delegate* unmanaged<nuint, int>)MallocTrim)(0);
    }
}
