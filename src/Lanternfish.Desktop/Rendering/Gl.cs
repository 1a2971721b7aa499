using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanternfish.Desktop.Rendering;

/// <summary>The few GL calls raylib does not make for us, and render targets with a depth texture.</summary>
internal static unsafe class Gl
{
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x100;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const int Never = 0x0200, Less = 0x0201, LEqual = 0x0203, Always = 0x0207;
    public const int None = 0;
    public const int Zero = 0, DstColor = 0x0306, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    [DllImport("libGL.so.1")] public static extern void glClear(uint mask);
    [DllImport("libGL.so.1")] public static extern void glDepthFunc(int func);
    [DllImport("libGL.so.1")] public static extern void glDrawBuffer(int mode);
    [DllImport("libGL.so.1")] public static extern void glReadBuffer(int mode);
    [DllImport("libGL.so.1")] public static extern int glGetError();
    [DllImport("libGL.so.1")] public static extern void glFinish();
    [DllImport("libGL.so.1")] private static extern void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glTexImage2D(int target, int level, int internalFormat, int w, int h, int border, int format, int type, void* data);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(int target, int pname, int param);
    [DllImport("libGL.so.1")] private static extern void glPixelStorei(int pname, int param);

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] private static extern nuint glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetProcAddressARB(string name);

    private static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copySubBuffer;
    private static bool _lookedUp;

    /// <summary>
    /// Copies a rectangle of the window's back buffer to the window (origin bottom left), where the driver can:
    /// a frame that changed a little shows by sending that little. False where it cannot.
    /// </summary>
    public static bool CopyToWindow(int x, int y, int w, int h)
    {
        if (!_lookedUp)
        {
            _lookedUp = true;
            try
            {
                var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(glXGetCurrentDisplay(), 0)) ?? "";
                if (extensions.Contains("GLX_MESA_copy_sub_buffer"))
                    _copySubBuffer = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (_copySubBuffer == null) return false;
        Rlgl.DrawRenderBatchActive();
        _copySubBuffer(glXGetCurrentDisplay(), glXGetCurrentDrawable(), x, y, w, h);
        return true;
    }

    public static bool CanCopyToWindow => CopyToWindow(0, 0, 0, 0);

    [DllImport("libGL.so.1")] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    // raylib binds its blit without arguments; the library's own function takes nine (x1, y1 are corners).
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcX1, int srcY1, int dstX, int dstY, int dstX1, int dstY1, int mask);

    /// <summary>Copies a rectangle of colour and/or depth from one framebuffer to another of the same pixel formats.</summary>
    public static void Blit(uint from, uint to, int sx, int sy, int w, int h, int dx, int dy, uint mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        rlBlitFramebuffer(sx, sy, sx + w, sy + h, dx, dy, dx + w, dy + h, (int)mask);
        Rlgl.BindFramebuffer(ReadFramebuffer, to);
    }

    /// <summary>A colour texture and a depth texture: raylib's render texture with depth that shaders and blits can read.</summary>
    public static RenderTexture2D LoadTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D { Id = WindowOrderTexture(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        t.Depth = DepthTexture(w, h);
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var ok = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!ok) throw new InvalidOperationException($"a {w}x{h} render target with a depth texture is not complete");
        return t;
    }

    /// <summary>
    /// An RGBA texture stored in the window's byte order (blue, green, red, alpha): software GL then copies it to the
    /// window, or to another such texture, as plain memory instead of converting every pixel in a drawing pass.
    /// </summary>
    private static uint WindowOrderTexture(int w, int h)
    {
        // Unsized: GL then picks the stored format that matches the data, blue first.
        const int rgba = 0x1908, bgra = 0x80E1, unsignedByte = 0x1401;
        return EmptyTexture(w, h, rgba, bgra, unsignedByte);
    }

    /// <summary>An empty texture of a format, sampled nearest and clamped at its edges.</summary>
    private static uint EmptyTexture(int w, int h, int internalFormat, int format, int type)
    {
        const int texture2D = 0x0DE1;
        const int minFilter = 0x2801, magFilter = 0x2800, nearest = 0x2600, wrapS = 0x2802, wrapT = 0x2803, clampToEdge = 0x812F;
        Rlgl.DrawRenderBatchActive();
        uint id;
        glGenTextures(1, &id);
        glBindTexture(texture2D, id);
        glTexImage2D(texture2D, 0, internalFormat, w, h, 0, format, type, null);
        glTexParameteri(texture2D, minFilter, nearest);
        glTexParameteri(texture2D, magFilter, nearest);
        glTexParameteri(texture2D, wrapS, clampToEdge);
        glTexParameteri(texture2D, wrapT, clampToEdge);
        glBindTexture(texture2D, 0);
        return id;
    }

    /// <summary>
    /// A target with only a depth texture (a shadow map). Its depth has 16 bits: half the memory of the window's
    /// (2 MiB instead of 4 for the light's 1024 squared), and steps under a millimetre across a room, finer than the
    /// offset a shadow is looked up with.
    /// </summary>
    public static RenderTexture2D LoadDepthTarget(int w, int h)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Depth = Depth16Texture(w, h);
        t.Texture = t.Depth;
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // raylib's attach leaves the window's framebuffer bound: no colour is read or written here, not there.
        Rlgl.EnableFramebuffer(t.Id);
        glDrawBuffer(None);
        glReadBuffer(None);
        var ok = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!ok) throw new InvalidOperationException($"a {w}x{h} depth target is not complete");
        return t;
    }

    /// <summary>A target that draws into an existing colour texture and nothing else.</summary>
    public static RenderTexture2D ColorOnly(Texture2D color)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer(), Texture = color };
        Rlgl.EnableFramebuffer(t.Id);
        Rlgl.FramebufferAttach(t.Id, color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var ok = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!ok) throw new InvalidOperationException("a colour-only target is not complete");
        return t;
    }

    /// <summary>A one-channel texture target (the occlusion term).</summary>
    public static RenderTexture2D LoadGrayTarget(int w, int h)
    {
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedGrayscale, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
        };
        return ColorOnly(tex);
    }

    /// <summary>A one-channel texture sampled as white with the channel as alpha (text's coverage).</summary>
    public static Texture2D CoverageTexture(int w, int h, byte* coverage)
    {
        const int texture2D = 0x0DE1, r8 = 0x8229, red = 0x1903, one = 1, unsignedByte = 0x1401;
        const int swizzleR = 0x8E42, swizzleG = 0x8E43, swizzleB = 0x8E44, swizzleA = 0x8E45;
        const int unpackAlignment = 0x0CF5, wrapS = 0x2802, wrapT = 0x2803, clampToEdge = 0x812F;
        Rlgl.DrawRenderBatchActive();
        uint id;
        glGenTextures(1, &id);
        glBindTexture(texture2D, id);
        glPixelStorei(unpackAlignment, 1);
        glTexImage2D(texture2D, 0, r8, w, h, 0, red, unsignedByte, coverage);
        glPixelStorei(unpackAlignment, 4);
        glTexParameteri(texture2D, swizzleR, one);
        glTexParameteri(texture2D, swizzleG, one);
        glTexParameteri(texture2D, swizzleB, one);
        glTexParameteri(texture2D, swizzleA, red);
        glTexParameteri(texture2D, wrapS, clampToEdge);
        glTexParameteri(texture2D, wrapT, clampToEdge);
        glBindTexture(texture2D, 0);
        return new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static Texture2D Depth16Texture(int w, int h)
    {
        const int depth16 = 0x81A5, depthComponent = 0x1902, unsignedShort = 0x1403;
        var id = EmptyTexture(w, h, depth16, depthComponent, unsignedShort);
        return new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static Texture2D DepthTexture(int w, int h) => new()
    {
        Id = Rlgl.LoadTextureDepth(w, h, false),
        Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
    };

    /// <summary>Frees a target and its depth texture; its colour texture too unless another target owns it.</summary>
    public static void Unload(ref RenderTexture2D t, bool withColor = true)
    {
        if (t.Id == 0) return;
        if (withColor && t.Texture.Id != 0 && t.Texture.Id != t.Depth.Id) Rlgl.UnloadTexture(t.Texture.Id);
        // raylib deletes the depth attachment with the framebuffer.
        Rlgl.UnloadFramebuffer(t.Id);
        t = default;
    }

    public static void Filter(Texture2D t, bool linear)
    {
        const int minFilter = 0x2801, magFilter = 0x2800, nearest = 0x2600, lin = 0x2601;
        Rlgl.TextureParameters(t.Id, minFilter, linear ? lin : nearest);
        Rlgl.TextureParameters(t.Id, magFilter, linear ? lin : nearest);
    }
}
