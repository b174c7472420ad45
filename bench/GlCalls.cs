using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Counts the GL draw calls the window library makes, and why each one is not part of the call before it: a texture
/// switch inside a batch, a new batch for a shader, a target (drawing into a picture's copy), a scissor, or anything
/// else (batch full, primitive kind). The library reaches the GL through function pointers it exports, so for a
/// counting block the bench puts its own functions in their place and puts the originals back afterwards; the timed
/// frames never run through them.
/// </summary>
static unsafe class GlCalls
{
    public const int Kinds = 6;
    public static readonly string[] KindNames = ["atlas", "chunk", "copy", "font", "default", "other"];

    public enum Break { Texture, Shader, Target, Scissor, Other }

    /// <summary>Draw calls with something to draw, batches sent, and calls for no vertices (the library names a batch's
    /// texture before it knows anything will use it).</summary>
    public static int draws, flushes, empty;
    /// <summary>Triangles and lines sent.</summary>
    public static int triangles, lines;
    /// <summary>Texture switches inside a batch, from kind [i] to kind [j].</summary>
    public static readonly int[,] switches = new int[Kinds, Kinds];
    public static readonly int[] breaks = new int[5];

    private static Func<uint, int>? _kindOf;
    private static nint _lib;
    private static nint* _drawElements, _drawArrays, _bindTexture, _useProgram, _scissor, _bindFramebuffer;
    private static nint _origDrawElements, _origDrawArrays, _origBindTexture, _origUseProgram, _origScissor, _origBindFramebuffer;
    private static bool _installed;

    // What the GL holds now, and what the last draw used.
    private static uint _texture, _program, _lastTexture, _lastProgram;
    private static bool _newBatch, _scissorMoved, _targetMoved, _any;

    /// <summary>Puts the counting functions in place; false (nothing changed) when the library does not export its GL pointers.</summary>
    public static bool Install(Func<uint, int> kindOf)
    {
        if (_installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _lib)) return false;
        if (!Find("glad_glDrawElements", out _drawElements) || !Find("glad_glDrawArrays", out _drawArrays)
            || !Find("glad_glBindTexture", out _bindTexture) || !Find("glad_glUseProgram", out _useProgram)
            || !Find("glad_glScissor", out _scissor) || !Find("glad_glBindFramebuffer", out _bindFramebuffer)) return false;
        _kindOf = kindOf;
        _origDrawElements = *_drawElements; *_drawElements = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        _origDrawArrays = *_drawArrays; *_drawArrays = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        _origBindTexture = *_bindTexture; *_bindTexture = (nint)(delegate* unmanaged<uint, uint, void>)&BindTexture;
        _origUseProgram = *_useProgram; *_useProgram = (nint)(delegate* unmanaged<uint, void>)&UseProgram;
        _origScissor = *_scissor; *_scissor = (nint)(delegate* unmanaged<int, int, int, int, void>)&Scissor;
        _origBindFramebuffer = *_bindFramebuffer; *_bindFramebuffer = (nint)(delegate* unmanaged<uint, uint, void>)&BindFramebuffer;
        _installed = true;
        return true;
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        *_drawElements = _origDrawElements; *_drawArrays = _origDrawArrays; *_bindTexture = _origBindTexture;
        *_useProgram = _origUseProgram; *_scissor = _origScissor; *_bindFramebuffer = _origBindFramebuffer;
        _installed = false;
    }

    /// <summary>Starts a frame's count.</summary>
    public static void Reset()
    {
        draws = flushes = empty = triangles = lines = 0;
        Array.Clear(switches);
        Array.Clear(breaks);
        _any = false;
    }

    private static bool Find(string name, out nint* slot)
    {
        slot = null;
        if (!NativeLibrary.TryGetExport(_lib, name, out nint p) || p == 0) return false;
        slot = (nint*)p;
        return *slot != 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Note()
    {
        if (_any)
        {
            if (!_newBatch)
            {
                if (_texture != _lastTexture) { breaks[(int)Break.Texture]++; switches[Kind(_lastTexture), Kind(_texture)]++; }
                else breaks[(int)Break.Other]++; // same texture and batch: another primitive kind
            }
            else if (_program != _lastProgram) breaks[(int)Break.Shader]++;
            else if (_targetMoved) breaks[(int)Break.Target]++;
            else if (_scissorMoved) breaks[(int)Break.Scissor]++;
            else breaks[(int)Break.Other]++;
        }
        if (_newBatch) flushes++;
        _any = true;
        draws++;
        _newBatch = _scissorMoved = _targetMoved = false;
        _lastTexture = _texture; _lastProgram = _program;
    }

    private static int Kind(uint id) => _kindOf == null ? Kinds - 1 : Math.Clamp(_kindOf(id), 0, Kinds - 1);

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        if (count > 0) Note(); else empty++;
        triangles += count / 3;
        ((delegate* unmanaged<uint, int, uint, void*, void>)_origDrawElements)(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        if (count > 0) Note(); else empty++;
        if (mode == Lines) lines += count / 2; else triangles += count / 3;
        ((delegate* unmanaged<uint, int, int, void>)_origDrawArrays)(mode, first, count);
    }

    private const uint Texture2D = 0x0DE1, Lines = 0x0001;

    [UnmanagedCallersOnly]
    private static void BindTexture(uint target, uint id)
    {
        if (target == Texture2D) _texture = id;
        ((delegate* unmanaged<uint, uint, void>)_origBindTexture)(target, id);
    }

    // The library starts every batch it sends by naming its shader, and names none (0) once it is sent.
    [UnmanagedCallersOnly]
    private static void UseProgram(uint id)
    {
        if (id != 0) { _program = id; _newBatch = true; }
        ((delegate* unmanaged<uint, void>)_origUseProgram)(id);
    }

    [UnmanagedCallersOnly]
    private static void Scissor(int x, int y, int w, int h)
    {
        _scissorMoved = true;
        ((delegate* unmanaged<int, int, int, int, void>)_origScissor)(x, y, w, h);
    }

    [UnmanagedCallersOnly]
    private static void BindFramebuffer(uint target, uint fbo)
    {
        _targetMoved = true;
        ((delegate* unmanaged<uint, uint, void>)_origBindFramebuffer)(target, fbo);
    }
}
