using System.Diagnostics;
using System.Globalization;

namespace Knight.Platform;

/// <summary>
/// With --trace-start, one line per start-up step on standard error: milliseconds since the process was
/// launched, and what had just finished. Off, a mark costs one branch. The start benchmark reads the
/// "first frame shown" line to time the frame the player sees, apart from how long closing takes.
/// </summary>
public static class StartTrace
{
    public const string FirstFrameMark = "first frame shown";
    public static bool On { get; private set; }
    private static DateTime _launched;

    public static void Enable()
    {
        On = true;
        using var self = Process.GetCurrentProcess();
        _launched = self.StartTime.ToUniversalTime();
        Mark("main");
    }

    public static void Mark(string what)
    {
        if (!On) return;
        double ms = (DateTime.UtcNow - _launched).TotalMilliseconds;
        // What the JIT did so far shows whether a step waits for compilation that the precompiled build missed.
        NativeStderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: {ms,7:0.0} ms {what} (jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms; {GC.GetTotalAllocatedBytes() >> 20} MB allocated)"));
    }
}
