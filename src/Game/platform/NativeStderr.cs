using System.Runtime.InteropServices;

namespace Knight.Platform;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null. Sound drivers print a screenful
/// of their own lines straight to file descriptor 2 when there is no device; the game says it in one line.
/// Elsewhere than on Linux and macOS, or when the descriptors cannot be swapped, the call just runs.
/// The device may be opened on a worker while the game starts: lines the game writes in the meantime through
/// <see cref="WriteLine"/> are held and written once standard error is back, so none is lost.
/// </summary>
public static class NativeStderr
{
    private static readonly object Gate = new();
    private static bool _muted;
    private static readonly List<string> _held = new();

    /// <summary>One line on standard error; held while a native call has it muted.</summary>
    public static void WriteLine(string line)
    {
        lock (Gate)
        {
            if (_muted) { _held.Add(line); return; }
            Console.Error.WriteLine(line);
        }
    }

    public static T Quiet<T>(Func<T> call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return call();
        int saved = -1, nul = -1;
        bool muted = false;
        try
        {
            lock (Gate)
            {
                Console.Error.Flush();
                saved = dup(2);
                nul = open("/dev/null", 1);
                muted = saved >= 0 && nul >= 0 && dup2(nul, 2) >= 0;
                _muted = muted;
            }
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return call();
        }
        finally
        {
            lock (Gate)
            {
                if (saved >= 0) { dup2(saved, 2); close(saved); }
                if (nul >= 0) close(nul);
                if (muted)
                {
                    _muted = false;
                    foreach (var line in _held) Console.Error.WriteLine(line);
                    _held.Clear();
                }
            }
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
