using System.Runtime.InteropServices;
using Curbside.Desktop.Hosting;

namespace Curbside.Tests.Desktop;

public class NativeHeapTests
{
    private static bool Glibc => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);

    [Fact]
    public void The_c_library_takes_both_heap_settings_on_linux()
    {
        // A library or an entry point not found, or a setting refused (mallopt answers 0), would leave the heap
        // shrinking and regrowing every frame without a word.
        Assert.Equal(Glibc, NativeHeap.Tune());
    }

    [Fact]
    public unsafe void A_frame_sized_block_comes_from_the_heap_and_its_memory_stays_there_once_freed()
    {
        if (!Glibc) return;
        Assert.True(NativeHeap.Tune());
        const long block = 8 << 20;
        var before = MallInfo2();
        byte* p = (byte*)NativeMemory.Alloc((nuint)block);
        // Touch every page, as the driver's binning does.
        for (long i = 0; i < block; i += 4096) p[i] = 1;
        var held = MallInfo2();
        NativeMemory.Free(p);
        var after = MallInfo2();
        // Not a mapping of its own (glibc's default threshold maps anything above 128 KB by itself)...
        Assert.True(held.Hblkhd - before.Hblkhd < block, $"mapped bytes grew by {held.Hblkhd - before.Hblkhd}");
        // ...and not handed back to the system when freed (the default trims above 128 KB free at the top).
        Assert.True(held.Arena - after.Arena < block / 2, $"the heap shrank by {held.Arena - after.Arena}");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    private static unsafe (long Arena, long Hblkhd) MallInfo2()
    {
        nint f = 0;
        Assert.True(NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "mallinfo2", out f));
        var info = ((delegate* unmanaged<MallocInfo2>)f)();
        return ((long)info.Arena, (long)info.Hblkhd);
    }
}
