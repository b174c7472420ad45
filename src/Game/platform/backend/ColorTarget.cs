using Raylib_cs;

namespace Knight.Platform;

/// <summary>
/// Render textures with a colour buffer only. Pictures are drawn into them flat, in order, with no depth test,
/// so the depth buffer Raylib attaches to every render texture would only take memory (on a software
/// rasteriser, resident memory as large as the colour buffer itself, touched by every clear).
/// </summary>
internal static class ColorTarget
{
    /// <summary>A w×h RGBA target, or one that is not <see cref="Valid"/> when the driver refuses it.</summary>
    public static unsafe RenderTexture2D Load(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (tex != 0) Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = tex != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return rt;
        Raylib.UnloadRenderTexture(rt);
        return default;
    }

    /// <summary>Whether <paramref name="rt"/> can be drawn into and from (Raylib's own check also wants a depth buffer).</summary>
    public static bool Valid(RenderTexture2D rt) => rt.Id != 0 && rt.Texture.Id != 0;
}
