using System.Runtime.InteropServices;

namespace Curbside.Desktop.Audio;

/// <summary>
/// Points the process's standard error at /dev/null while native code runs that would otherwise print dozens
/// of lines (the sound library probing for devices that do not exist); the game says what happened in one line
/// of its own instead. Linux and macOS only; elsewhere it does nothing.
/// </summary>
public sealed class NativeErrorMute : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;
    private readonly int _saved = -1;

    private NativeErrorMute()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int devNull = open("/dev/null", WriteOnly);
            if (devNull < 0) return;
            _saved = dup(StandardError);
            if (_saved >= 0 && dup2(devNull, StandardError) < 0)
            {
                close(_saved);
                _saved = -1;
            }
            close(devNull);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static NativeErrorMute Start() => new();

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardError);
        close(_saved);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);
}
