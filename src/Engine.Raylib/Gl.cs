using System.Runtime.InteropServices;

namespace Ironyard.Engine.Raylib;

/// <summary>
/// The few GL calls rlgl does not wrap (multisampled render buffers and the resolving
/// blit). libGL.so.1 exports them and forwards to the context raylib made current.
/// </summary>
internal static class Gl
{
    const string Lib = "libGL.so.1";

    public const uint FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, RENDERBUFFER = 0x8D41;
    public const uint COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00, FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint RGBA8 = 0x8058, DEPTH_COMPONENT24 = 0x81A6;
    public const uint COLOR_BUFFER_BIT = 0x4000, NEAREST = 0x2600, MAX_SAMPLES = 0x8D57;

    [DllImport(Lib)] public static extern unsafe void glGenFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern unsafe void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindFramebuffer(uint target, uint id);
    [DllImport(Lib)] public static extern unsafe void glGenRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern unsafe void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindRenderbuffer(uint target, uint id);
    [DllImport(Lib)] public static extern void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);
    [DllImport(Lib)] public static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint rb);
    [DllImport(Lib)] public static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(Lib)] public static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport(Lib)] public static extern unsafe void glGetIntegerv(uint pname, int* data);
}

/// <summary>A multisampled colour + depth target for the 3D pass, resolved into the next target by a blit.</summary>
internal sealed class MsaaTarget : IDisposable
{
    uint _fbo, _color, _depth;
    int _requested;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }
    public uint Framebuffer => _fbo;

    /// <summary>Makes or resizes the target; false (and nothing held) when the driver refuses.</summary>
    public unsafe bool Ensure(int width, int height, int samples)
    {
        // Compared with what was asked, not what the driver allowed, so a lower maximum does not rebuild it every frame.
        if (_fbo != 0 && width == Width && height == Height && samples == _requested) return true;
        Dispose();
        int requested = samples;
        int max;
        Gl.glGetIntegerv(Gl.MAX_SAMPLES, &max);
        samples = Math.Min(samples, Math.Max(0, max));
        if (samples < 2) return false;
        uint id;
        Gl.glGenFramebuffers(1, &id); _fbo = id;
        Gl.glGenRenderbuffers(1, &id); _color = id;
        Gl.glGenRenderbuffers(1, &id); _depth = id;
        Gl.glBindRenderbuffer(Gl.RENDERBUFFER, _color);
        Gl.glRenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, Gl.RGBA8, width, height);
        Gl.glBindRenderbuffer(Gl.RENDERBUFFER, _depth);
        Gl.glRenderbufferStorageMultisample(Gl.RENDERBUFFER, samples, Gl.DEPTH_COMPONENT24, width, height);
        Gl.glBindRenderbuffer(Gl.RENDERBUFFER, 0);
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, _fbo);
        Gl.glFramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.RENDERBUFFER, _color);
        Gl.glFramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.RENDERBUFFER, _depth);
        bool ok = Gl.glCheckFramebufferStatus(Gl.FRAMEBUFFER) == Gl.FRAMEBUFFER_COMPLETE;
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, 0);
        if (!ok) { Dispose(); return false; }
        Width = width; Height = height; Samples = samples; _requested = requested;
        return true;
    }

    /// <summary>Resolves into framebuffer <paramref name="target"/> (0 = the window) of the same size.</summary>
    public void ResolveInto(uint target)
    {
        Gl.glBindFramebuffer(Gl.READ_FRAMEBUFFER, _fbo);
        Gl.glBindFramebuffer(Gl.DRAW_FRAMEBUFFER, target);
        Gl.glBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
        Gl.glBindFramebuffer(Gl.FRAMEBUFFER, 0);
    }

    public unsafe void Dispose()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; Gl.glDeleteFramebuffers(1, &id); }
        if (_color != 0) { id = _color; Gl.glDeleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; Gl.glDeleteRenderbuffers(1, &id); }
        _fbo = _color = _depth = 0;
        Width = Height = Samples = _requested = 0;
    }
}
