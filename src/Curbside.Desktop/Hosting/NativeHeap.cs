using System.Runtime.InteropServices;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// Keeps the C heap from shrinking and regrowing every frame on Linux. glibc hands the top of its heap back to
/// the system whenever more than 128 KB lies free there, and serves blocks above its mmap threshold with a fresh
/// mapping each time. A software GL driver allocates its binning memory for each frame and frees it once the
/// frame is drawn, so every frame paid for the shrink and then for page faults to grow the heap again: in a busy
/// street that was half of the main thread's time. Up to <see cref="TrimThresholdBytes"/> stay at the top
/// instead, and blocks up to <see cref="MmapThresholdBytes"/> come from the heap.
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

    /// <summary>Whether the settings were taken (false off glibc, where nothing is changed).</summary>
    public static unsafe bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var export)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)export;
        // mallopt answers 1 when it took the value.
        return mallopt(MTrimThreshold, TrimThresholdBytes) == 1 & mallopt(MMmapThreshold, MmapThresholdBytes) == 1;
    }
}
