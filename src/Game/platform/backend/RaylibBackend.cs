using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>Where the window was and how big, so the next start opens it there again.</summary>
public struct WindowPlacement
{
    public int x, y, width, height;
    public bool fullscreen;
    /// <summary>False when nothing was remembered: the window opens at its default size where the system puts it.</summary>
    public bool known => width > 0 && height > 0;
}

/// <summary>The window could not be opened: no display, or no usable GL context.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException() : base("no display found: run with --headless, or under xvfb-run") { }
}

/// <summary>
/// The desktop window: a resizable window (1280×720 unless a placement is remembered) at 60 fps, with 4×
/// multisampling unless switched off. The game view keeps its 16:9 shape inside the window (letterboxed); F11
/// and Alt+Enter toggle fullscreen.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    private readonly RaylibDraw _draw = new();
    private readonly InputMap _map;
    private bool _closed, _fullscreen;
    private WindowPlacement _windowed;

    /// <param name="targetFps">Frame-rate cap; 0 for none (the benchmark times frames, not the wait).</param>
    public RaylibBackend(string title, InputMap map, WindowPlacement placement = default, bool msaa = true, int targetFps = 60)
    {
        _map = map;
        KeyHints.Configure(map);
        int w = placement.known ? placement.width : DefaultWidth, h = placement.known ? placement.height : DefaultHeight;
        // A failed start is reported as one line by the caller, not as the window library's warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(w, h, title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetWindowMinSize(320, 180);
        if (placement.known) Raylib.SetWindowPosition(placement.x, placement.y);
        _windowed = CurrentWindowed();
        if (placement.fullscreen) ToggleFullscreen();
        Raylib.SetTargetFPS(targetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape means "back" in the game, not "quit"
        _draw.Init();
        Display.InstallWindow(() => _fullscreen, ToggleFullscreen);
    }

    public bool ShouldClose => _closed || Raylib.WindowShouldClose();

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsFocused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>Where the window is now: its windowed place and size, and whether it is fullscreen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            var p = _fullscreen || _closed ? _windowed : CurrentWindowed();
            p.fullscreen = _fullscreen;
            return p;
        }
    }

    private static WindowPlacement CurrentWindowed()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement { x = (int)pos.X, y = (int)pos.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight() };
    }

    // Borderless fullscreen on the window's monitor; leaving it puts the window back where it was.
    private void ToggleFullscreen()
    {
        if (!_fullscreen) _windowed = CurrentWindowed();
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    /// <summary>The letterboxed game view inside the window, in window pixels.</summary>
    private static (float x, float y, float scale) Viewport()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        return ((w - Canvas.ReferenceWidth * scale) / 2f, (h - Canvas.ReferenceHeight * scale) / 2f, scale);
    }

    public InputFrame PollInput()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        var f = _map.Read();
        // Alt+Enter is the fullscreen switch, not a confirm, nor a press of the focused menu button.
        if (alt) f.held &= ~(Input.Bit(GameAction.Confirm) | Input.Bit(GameAction.MenuPress));
        NoteDevice();
        var (vx, vy, s) = Viewport();
        var m = Raylib.GetMousePosition();
        f.pointer = new Vector2((m.X - vx) / s, (m.Y - vy) / s);
        f.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        return f;
    }

    /// <summary>
    /// Whether drawing is likely done by a GPU rather than in software: on Linux a machine without a render node
    /// (no /dev/dri, no NVIDIA device) draws with the CPU, where multisampling costs far more than it shows.
    /// </summary>
    public static bool GpuLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0") return false;
        return Directory.Exists("/dev/dri") || File.Exists("/dev/nvidia0");
    }

    /// <summary>Pictures drawn from the atlas (the default) or shape by shape (the benchmark compares the two).</summary>
    public bool CachePictures { get => _draw.cachePictures; set => _draw.cachePictures = value; }

    /// <summary>Shapes, texts and pictures handed to Raylib in the last frame drawn (the benchmark's yardstick).</summary>
    public int DrawsLastFrame => _draw.draws;

    /// <summary>In the last frame drawn, the pixels of the view that the backdrop layers' copies span, and how many of
    /// those were drawn once the parts nearer layers and the ground hide were left out.</summary>
    public (long whole, long drawn) BackdropPixelsLastFrame => (_draw.backdropPixelsWhole, _draw.backdropPixelsDrawn);

    /// <summary>What a GL texture id holds (see <see cref="RaylibDraw.TextureKind"/>); for the benchmark's draw-call count.</summary>
    internal int TextureKind(uint id) => _draw.TextureKind(id);

    // Hints name the button on the device the player touched last.
    private static void NoteDevice()
    {
        if (Raylib.GetKeyPressed() != 0) KeyHints.padInUse = false;
        else if (Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown) KeyHints.padInUse = true;
    }

    private int _framesPresented;

    public void Render(Scene scene)
    {
        _draw.SetUpAfterFirstFrame(_framesPresented);
        _draw.draws = 0;
        var (vx, vy, s) = Viewport();
        var cam = Camera.main;
        var bg = cam?.background ?? new Color(40, 40, 60);
        // When the view fills the window the clear paints the background colour itself: one full-screen fill fewer.
        bool letterboxed = vx >= 0.5f || vy >= 0.5f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(letterboxed ? new RColor(0, 0, 0, 255) : RaylibDraw.ToR(bg));
        Raylib.BeginScissorMode((int)vx, (int)vy, (int)MathF.Ceiling(Canvas.ReferenceWidth * s), (int)MathF.Ceiling(Canvas.ReferenceHeight * s));
        if (letterboxed) Raylib.DrawRectangle((int)vx, (int)vy, (int)(Canvas.ReferenceWidth * s) + 1, (int)(Canvas.ReferenceHeight * s) + 1, RaylibDraw.ToR(bg));

        scene.Renderers.Sort();
        _draw.SetView(vx, vy, s, cam);
        _draw.Begin(DrawSpace.World);
        if (Camera.ShowsWorld) scene.Renderers.DrawSpace(DrawSpace.World, _draw);
        _draw.Begin(DrawSpace.Canvas);
        scene.Renderers.DrawSpace(DrawSpace.Canvas, _draw);
        _draw.EndFrame();
        Raylib.EndScissorMode();
    }

    public void Present() { Raylib.EndDrawing(); _framesPresented++; }

    public bool SaveScreenshot(string path)
    {
        // The back buffer holds the frame just presented; read it before the next one is drawn.
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width <= 0 || img.Height <= 0) { Log.Error("Exception: empty screen capture"); return false; }
            bool ok = Raylib.ExportImage(img, path);
            if (!ok) Log.Error("Exception: could not write " + path);
            return ok;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (_closed) return;
        if (!_fullscreen) _windowed = CurrentWindowed();
        _closed = true;
        _draw.Unload();
        Raylib.CloseWindow();
    }
}
