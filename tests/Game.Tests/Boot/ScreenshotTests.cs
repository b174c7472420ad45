/*
 * Checks how ScreenshotHandler numbers and reports its captures, with a fake backend in place of a
 * window. The test starts the capture coroutine on the handler and runs one frame with FakeScreen,
 * which writes a small file or fails on demand. Results are read from the counter n, the files in
 * the data folder and the log lines caught through Log.Sink.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Boot;

[Collection("GlobalState")]
public class ScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A backend whose "screen" is a file it writes, or a capture that fails.</summary>
    private sealed class FakeScreen : IBackend
    {
        public bool fail;
        public bool ShouldClose => false;
        public bool IsFocused => true;
        public Vector2 ScreenSize => new(1280, 720);
        public InputFrame PollInput() => default;
        public void Render(Scene scene) { }
        public void Present() { }
        public bool SaveScreenshot(string path)
        {
            // The failure is both logged and returned as false; the test looks for this
            // "Exception: " text in the log.
            if (fail) { Log.Error("Exception: capture failed"); return false; }
            // A few bytes are enough, since the test checks only that the file exists.
            File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
            return true;
        }
        public void Dispose() { }
    }

    [Fact]
    public void Captures_are_numbered_from_zero_and_a_failed_capture_saves_nothing()
    {
        var app = new GameApp(new GameOptions { headless = true, dataDir = _dir });
        var screen = new FakeScreen();
        var tool = app.scene.FindObjectOfType<ScreenshotHandler>()!;
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is static, so the old one is restored in the finally block.
        Log.Sink = lines.Add;
        try
        {
            app.RunHeadless(1, screen);
            tool.StartCoroutine(tool.UpdateScreenshotTexture(false));
            // The coroutine is started between frames and needs this frame to reach the backend
            // and finish.
            app.RunHeadless(1, screen);
            tool.StartCoroutine(tool.UpdateScreenshotTexture(false));
            app.RunHeadless(1, screen);
            Assert.Equal(2, tool.n);
            Assert.True(File.Exists(Path.Combine(_dir, "CameraScreenshot_0.png")));
            Assert.True(File.Exists(Path.Combine(_dir, "CameraScreenshot_1.png")));
            Assert.Contains(lines, l => l.Contains("Saved CameraScreenshot_1.png"));

            screen.fail = true;
            tool.StartCoroutine(tool.UpdateScreenshotTexture(false));
            app.RunHeadless(1, screen);
            // The counter moves only on success, so the failed capture uses up no number.
            Assert.Equal(2, tool.n);
            Assert.False(File.Exists(Path.Combine(_dir, "CameraScreenshot_2.png")));
            Assert.Contains(lines, l => l.Contains("Exception: "));
        }
        finally { Log.Sink = old; }
    }
}
