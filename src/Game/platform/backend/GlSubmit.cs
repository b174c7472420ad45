using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knight.Platform;

/// <summary>
/// Sends what has been drawn so far on to the GL and tells it to start. A software rasteriser bins a frame's
/// triangles and only fills them once told to (at the latest, when the frame is presented); told part way through,
/// its threads fill the first part of the frame while the rest is still being drawn. A GPU driver gets one
/// flush more, which costs it next to nothing.
/// </summary>
internal static unsafe class GlSubmit
{
    private static delegate* unmanaged<void> _glFlush;
    private static bool _looked;

    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_looked) Look();
        if (_glFlush != null) _glFlush();
    }

    // The window library's own pointer to the GL's flush where it shares it, else the system GL's entry point;
    // without either, drawing just goes on unflushed.
    private static void Look()
    {
        _looked = true;
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var rl)
                && NativeLibrary.TryGetExport(rl, "glad_glFlush", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
            {
                _glFlush = (delegate* unmanaged<void>)*(IntPtr*)slot;
                return;
            }
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var f))
                _glFlush = (delegate* unmanaged<void>)f;
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            _glFlush = null;
        }
    }
}
