/*
 * Tries up to three driver queries in turn and gives the first positive answer in megabytes, with
 * a text naming its source. A GL context must be current when Query runs. A null result makes
 * RaylibDisplay fall back to the --graphics-memory setting.
 */
using System.Runtime.InteropServices;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// Asks the current GL context for its video memory through vendor extensions: NVIDIA's NVX_gpu_memory_info,
/// AMD's ATI_meminfo, and Mesa's renderer query. Returns null when none answers.
/// </summary>
public static partial class GpuMemoryQuery
{
    private const int GpuMemoryInfoTotalAvailableNvx = 0x9048;
    private const int TextureFreeMemoryAti = 0x87FC;
    private const int GlxRendererVideoMemoryMesa = 0x8187;

    public static (int Megabytes, string Source)? Query()
    {
        // A missing library or entry point shows up as an exception at the first native call; it
        // is swallowed below and ends in null.
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            var values = new int[4];
            // Reads off an error left by earlier GL calls, which would otherwise be blamed on the
            // next query.
            GlGetError();
            GlGetIntegerv(GpuMemoryInfoTotalAvailableNvx, values);
            // The driver answers in kilobytes: 8388608 / 1024 gives 8192 MB.
            if (GlGetError() == 0 && values[0] > 0) return (values[0] / 1024, "GL NVX_gpu_memory_info");
            Array.Clear(values);
            // This query fills four integers, hence the array's length; only the first is used.
            GlGetIntegerv(TextureFreeMemoryAti, values);
            if (GlGetError() == 0 && values[0] > 0) return (values[0] / 1024, "GL ATI_meminfo (free texture memory)");
            var fn = GlxGetProcAddress("glXQueryCurrentRendererIntegerMESA");
            if (fn != IntPtr.Zero)
            {
                var query = Marshal.GetDelegateForFunctionPointer<QueryRendererInteger>(fn);
                var mem = new uint[1];
                // This value is already in megabytes, so it is not divided.
                if (query(GlxRendererVideoMemoryMesa, mem) && mem[0] > 0) return ((int)mem[0], "GLX MESA_query_renderer");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
        }
        return null;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.I1)]
    private delegate bool QueryRendererInteger(int attribute, [Out] uint[] value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(int pname, [Out] int[] data);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GlGetError();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlxGetProcAddress(string name);
}
