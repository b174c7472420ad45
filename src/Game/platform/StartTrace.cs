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

    // Resident memory now and at its highest, from the kernel's own count (Linux only).
    private static string Resident()
    {
        long rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
            }
        }
        catch (IOException) { return "resident unknown"; }
        catch (UnauthorizedAccessException) { return "resident unknown"; }
        return (rss >> 10) + " MB resident, peak " + (peak >> 10) + " MB";
    }

    private static long Kb(string line) => long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), out long v) ? v : 0;

    public static void Mark(string what)
    {
        if (!On) return;
        double ms = (DateTime.UtcNow - _launched).TotalMilliseconds;
        // What the JIT did so far shows whether a step waits for compilation that the precompiled build missed.
        NativeStderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: {ms,7:0.0} ms {what} (jit: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms; {GC.GetTotalAllocatedBytes() >> 20} MB allocated, heap {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB committed; {Resident()})"));
    }
}
