using System.Runtime.InteropServices;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Hands memory let go in bulk back to the system: a full compacting collection of the managed heap, and on
/// Linux a trim of the C heap, where the graphics driver leaves the scratch memory of its shader compiles and
/// the uploads of a scene's meshes. Neither returns memory on its own while the game allocates nothing in play.
/// </summary>
internal static class FreedMemory
{
    private static bool _trimUnavailable;

    public static void Return()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux() || _trimUnavailable) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its heap is left as it is.
            _trimUnavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
