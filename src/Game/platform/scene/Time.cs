namespace Knight.Platform;

/// <summary>
/// Frame clock. The game runs a fixed 60 Hz frame: <see cref="unscaledDeltaTime"/> is always one frame,
/// <see cref="deltaTime"/> is that times <see cref="timeScale"/> (0 while the settings popup pauses a stage).
/// </summary>
public static class Time
{
    public const float FrameSeconds = 1f / 60f;

    public static float timeScale = 1f;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static int frameCount { get; private set; }

    internal static void BeginFrame()
    {
        frameCount++;
        unscaledDeltaTime = FrameSeconds;
        deltaTime = FrameSeconds * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
    }

    public static void Reset()
    {
        timeScale = 1f; deltaTime = 0; unscaledDeltaTime = 0; time = 0; unscaledTime = 0; frameCount = 0;
    }
}
