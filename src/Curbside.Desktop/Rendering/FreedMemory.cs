using Curbside.Desktop.Hosting;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Hands memory let go in bulk back to the system: a full compacting collection of the managed heap, and a trim
/// of the C heap, where the graphics driver leaves the scratch memory of its shader compiles and the uploads of
/// a scene's meshes. Neither returns memory on its own while the game allocates nothing in play.
/// </summary>
internal static class FreedMemory
{
    public static void Return()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
