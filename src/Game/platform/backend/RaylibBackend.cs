using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knight.Platform;

/// <summary>
/// The desktop window: a resizable 1280×720 window at 60 fps, with 4× multisampling unless switched off.
/// The game view keeps its 16:9 shape inside the window (letterboxed); F11 toggles fullscreen.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibDraw _draw = new();
    private readonly InputMap _map;
    private bool _closed;

    /// <param name="targetFps">Frame-rate cap; 0 for none (the benchmark times frames, not the wait).</param>
    public RaylibBackend(string title, InputMap map, bool msaa = true, int targetFps = 60)
    {
        _map = map;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, title);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(targetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape means "back" in the game, not "quit"
        _draw.Init();
    }

    public bool ShouldClose => _closed || Raylib.WindowShouldClose();

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsFocused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>The letterboxed game view inside the window, in window pixels.</summary>
    private static (float x, float y, float scale) Viewport()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        return ((w - Canvas.ReferenceWidth * scale) / 2f, (h - Canvas.ReferenceHeight * scale) / 2f, scale);
    }

    public InputFrame PollInput()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        var f = _map.Read();
        var (vx, vy, s) = Viewport();
        var m = Raylib.GetMousePosition();
        f.pointer = new Vector2((m.X - vx) / s, (m.Y - vy) / s);
        f.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        return f;
    }

    /// <summary>Pictures drawn from the atlas (the default) or shape by shape (the benchmark compares the two).</summary>
    public bool CachePictures { get => _draw.cachePictures; set => _draw.cachePictures = value; }

    /// <summary>Shapes, texts and pictures handed to Raylib in the last frame drawn (the benchmark's yardstick).</summary>
    public int DrawsLastFrame => _draw.draws;

    public void Render(Scene scene)
    {
        _draw.draws = 0;
        var (vx, vy, s) = Viewport();
        var cam = Camera.main;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Raylib.BeginScissorMode((int)vx, (int)vy, (int)MathF.Ceiling(Canvas.ReferenceWidth * s), (int)MathF.Ceiling(Canvas.ReferenceHeight * s));
        var bg = cam?.background ?? new Color(40, 40, 60);
        Raylib.DrawRectangle((int)vx, (int)vy, (int)(Canvas.ReferenceWidth * s) + 1, (int)(Canvas.ReferenceHeight * s) + 1, RaylibDraw.ToR(bg));

        scene.Renderers.Sort();
        _draw.SetView(vx, vy, s, cam);
        _draw.Begin(DrawSpace.World);
        scene.Renderers.DrawSpace(DrawSpace.World, _draw);
        _draw.Begin(DrawSpace.Canvas);
        scene.Renderers.DrawSpace(DrawSpace.Canvas, _draw);
        Raylib.EndScissorMode();
    }

    public void Present() => Raylib.EndDrawing();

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
        _closed = true;
        _draw.Unload();
        Raylib.CloseWindow();
    }
}
