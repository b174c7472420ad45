using System.Globalization;
using System.Net.NetworkInformation;

namespace Knight.Platform;

/// <summary>The device facilities the game asks about: network reachability, the clock, date text and vibration.</summary>
public static class Device
{
    /// <summary>Set by the --offline flag: the game then behaves as on a device without any network.</summary>
    public static bool ForceOffline;

    /// <summary>Replaces the local clock; tests pin the date with it.</summary>
    public static Func<DateTime>? Clock;

    public static DateTime Now => Clock != null ? Clock() : DateTime.Now;

    /// <summary>True when some network interface other than loopback is up (and the game is not forced offline).</summary>
    public static bool IsReachable()
    {
        if (ForceOffline) return false;
        try
        {
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warn("network interfaces could not be listed: " + e.Message);
        }
        return false;
    }

    /// <summary>Date and time text with a custom format, the same on every machine.</summary>
    public static string FormatDate(DateTime time, string format) => time.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>How many vibrations were requested since the start (or the last reset).</summary>
    public static int VibrationCount { get; private set; }

    /// <summary>The kinds of the most recent requests, oldest first; only the last <see cref="VibrationHistory"/> are kept.</summary>
    public static readonly List<int> Vibrations = new(VibrationHistory);

    public const int VibrationHistory = 32;

    /// <summary>A desktop has no motor: the request is only recorded, so tests and the debug overlay can see it.</summary>
    public static void Vibrate(int kind)
    {
        VibrationCount++;
        if (Vibrations.Count == VibrationHistory) Vibrations.RemoveAt(0);
        Vibrations.Add(kind);
    }

    public static void ResetVibrations()
    {
        VibrationCount = 0;
        Vibrations.Clear();
    }
}
