using System.Runtime.InteropServices;

namespace Knight.Platform;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null. Sound drivers print a screenful
/// of their own lines straight to file descriptor 2 when there is no device; the game says it in one line.
/// Elsewhere than on Linux and macOS, or when the descriptors cannot be swapped, the call just runs.
/// </summary>
public static class NativeStderr
{
    public static T Quiet<T>(Func<T> call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return call();
        int saved = -1, nul = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            nul = open("/dev/null", 1);
            if (saved < 0 || nul < 0 || dup2(nul, 2) < 0) return call();
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return call();
        }
        finally
        {
            if (saved >= 0) { dup2(saved, 2); close(saved); }
            if (nul >= 0) close(nul);
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
