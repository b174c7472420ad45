namespace Knight.Platform;

/// <summary>
/// Requests to save the drawn frame as a PNG. The main loop services them after the frame is drawn and
/// before it is shown, so a capture always holds a whole frame.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<(string path, Action<bool>? done)> _requests = new();

    public static void Request(string path, Action<bool>? done = null) => _requests.Add((path, done));

    public static bool HasRequests => _requests.Count > 0;

    public static void Service(IBackend backend)
    {
        if (_requests.Count == 0) return;
        for (int i = 0; i < _requests.Count; i++)
        {
            var (path, done) = _requests[i];
            bool ok;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                ok = backend.SaveScreenshot(path);
            }
            catch (Exception e) { Log.Error("Exception: " + e.Message); ok = false; }
            done?.Invoke(ok);
        }
        _requests.Clear();
    }

    public static void Clear() => _requests.Clear();
}
