namespace Knight.Platform;

/// <summary>
/// What the settings may change about the window and the sound device. The desktop backend and sound output
/// fill in the hooks when they open; without them (headless, tests) fullscreen is unavailable and the master
/// volume is only remembered.
/// </summary>
public static class Display
{
    private static Func<bool>? _isFullscreen;
    private static Action? _toggleFullscreen;
    private static Action<float>? _applyVolume;
    private static float _masterVolume = 1f;

    /// <summary>Called by the window backend.</summary>
    public static void InstallWindow(Func<bool> isFullscreen, Action toggleFullscreen)
    {
        _isFullscreen = isFullscreen;
        _toggleFullscreen = toggleFullscreen;
    }

    /// <summary>Called by the sound output; the current level is applied at once.</summary>
    public static void InstallVolume(Action<float> apply)
    {
        _applyVolume = apply;
        apply(_masterVolume);
    }

    /// <summary>Forgets the hooks (a test or headless run after a windowed one).</summary>
    public static void Reset()
    {
        _isFullscreen = null; _toggleFullscreen = null; _applyVolume = null; _masterVolume = 1f;
    }

    public static bool canToggleFullscreen => _toggleFullscreen != null;
    public static bool isFullscreen => _isFullscreen?.Invoke() ?? false;
    public static void ToggleFullscreen() => _toggleFullscreen?.Invoke();

    /// <summary>Loudness of everything, 0..1.</summary>
    public static float masterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            _applyVolume?.Invoke(_masterVolume);
        }
    }
}
