using System.Collections;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Developer tool: saves the drawn frame as "CameraScreenshot_" + n + ".png" in the data folder (F12).
/// Numbering starts at 0 in every run, so a new run overwrites the last run's pictures.
/// </summary>
public sealed class ScreenshotHandler : Component
{
    public int _screenshotTextureW = 1280;
    public int _screenshotTextureH = 720;
    public int n;

    /// <summary>The last capture: where it was written and its size (the pixels live in the file).</summary>
    public CapturedFrame? ScreenshotTexture { get; set; }

    public sealed record CapturedFrame(string path, int width, int height);

    /// <summary>Screen size, set when the tool is created.</summary>
    public static System.Numerics.Vector2 screenSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    protected internal override void Awake()
    {
        _screenshotTextureW = (int)screenSize.X;
        _screenshotTextureH = (int)screenSize.Y;
    }

    protected internal override void Update()
    {
        if (Input.GetDown(GameAction.Screenshot)) StartCoroutine(UpdateScreenshotTexture(false));
    }

    /// <summary>Captures once, after everything of this frame has been drawn. <paramref name="grayscale"/> has no effect.</summary>
    public IEnumerator UpdateScreenshotTexture(bool grayscale)
    {
        string name = "CameraScreenshot_" + n + ".png";
        string path = Path.Combine(Storage.DataDir, name);
        bool? result = null;
        ScreenCapture.Request(path, ok => result = ok);
        yield return WaitForEndOfFrame.Instance;
        if (result != true) yield break; // the capture logged "Exception: …"; nothing saved, n unchanged
        ScreenshotTexture = new CapturedFrame(path, _screenshotTextureW, _screenshotTextureH);
        Log.Info("Saved CameraScreenshot_" + n + ".png");
        n++;
    }
}
