using Curbside.Desktop.Hosting;

namespace Curbside.Tests.Desktop;

public class NativeHeapTests
{
    [Fact]
    public void The_c_library_takes_both_heap_settings_on_linux()
    {
        // A library not found, an entry point not found or a setting refused (mallopt answers 0) would leave the
        // heap shrinking and regrowing every frame without a word.
        bool glibc = OperatingSystem.IsLinux() && File.Exists("/lib/x86_64-linux-gnu/libc.so.6");
        Assert.Equal(glibc, NativeHeap.Tune());
    }
}
