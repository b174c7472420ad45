using System.Diagnostics;

namespace Knight.Platform;

/// <summary>
/// Opens a web address in the system browser through the platform's opener (xdg-open, open, explorer), with
/// the address passed as one argument and never through a command shell. Runs without a window (headless,
/// tests, bots) only record what they would have opened.
/// </summary>
public static class Opener
{
    /// <summary>True: record requests instead of opening anything. Only a windowed run turns it off.</summary>
    public static bool RecordOnly = true;

    /// <summary>Addresses asked for in this run, oldest first.</summary>
    public static readonly List<string> Requests = new();

    /// <summary>Opens <paramref name="url"/> if it is an absolute http(s) address; false (with a log line) otherwise.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn("opener: refused '" + url + "': only http and https addresses are opened");
            return false;
        }
        Requests.Add(uri.AbsoluteUri);
        if (RecordOnly)
        {
            Log.Info("opener: would open " + uri.AbsoluteUri);
            return true;
        }
        var start = new ProcessStartInfo { FileName = OpenerProgram(), UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var p = Process.Start(start);
            Log.Info("opener: opened " + uri.AbsoluteUri);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is InvalidOperationException || e is PlatformNotSupportedException)
        {
            Log.Warn("opener: " + start.FileName + " could not open " + uri.AbsoluteUri + " (" + e.Message + ")");
            return false;
        }
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}
