using Raylib_cs;

namespace Duskport.Desktop.Render;

/// <summary>
/// The multisampled frame the game draws into when anti-aliasing is on: a colour and a depth
/// buffer with several samples per pixel, resolved onto the window at the end of the frame.
/// Off, the game draws straight into the window and this does nothing.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private readonly GlFunctions _gl;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;

    public MultisampleTarget(GlFunctions gl)
    {
        _gl = gl;
    }

    /// <summary>Samples per pixel of the current buffers; 0 when drawing straight into the window.</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// Makes buffers of <paramref name="samples"/> for a frame of the given size (none for 0 or 1),
    /// recreating them when either changed. False when the GPU refused, and then nothing is used.
    /// </summary>
    public bool Ensure(int samples, int width, int height)
    {
        if (samples < 2 || !_gl.Multisampling)
        {
            Free();
            return samples < 2;
        }

        if (samples == Samples && width == _width && height == _height)
        {
            return true;
        }

        Free();
        uint fb;
        uint rb0;
        uint rb1;
        _gl.GenFramebuffers(1, &fb);
        _gl.BindFramebuffer(GlFunctions.Framebuffer, fb);
        _gl.GenRenderbuffers(1, &rb0);
        _gl.BindRenderbuffer(GlFunctions.Renderbuffer, rb0);
        _gl.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Rgba8, width, height);
        _gl.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.Renderbuffer, rb0);
        _gl.GenRenderbuffers(1, &rb1);
        _gl.BindRenderbuffer(GlFunctions.Renderbuffer, rb1);
        _gl.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Depth24Stencil8, width, height);
        _gl.FramebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthStencilAttachment, GlFunctions.Renderbuffer, rb1);
        bool complete = _gl.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete;
        _gl.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        _gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
        _framebuffer = fb;
        _color = rb0;
        _depth = rb1;
        if (!complete)
        {
            Free();
            return false;
        }

        Samples = samples;
        _width = width;
        _height = height;
        return true;
    }

    /// <summary>Points drawing at the multisampled buffers (call after BeginDrawing).</summary>
    public void Begin()
    {
        if (Samples > 0)
        {
            _gl.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        }
    }

    /// <summary>Resolves the frame onto the window and points drawing back at it (before screenshots and EndDrawing).</summary>
    public void Resolve()
    {
        if (Samples == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();

        // A scissor rectangle would clip the copy.
        Rlgl.DisableScissorTest();
        _gl.BindFramebuffer(GlFunctions.ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        _gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        _gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    public void Dispose() => Free();

    private void Free()
    {
        if (_framebuffer != 0 && _gl.Multisampling)
        {
            uint fb = _framebuffer;
            uint rb0 = _color;
            uint rb1 = _depth;
            _gl.DeleteFramebuffers(1, &fb);
            _gl.DeleteRenderbuffers(1, &rb0);
            _gl.DeleteRenderbuffers(1, &rb1);
        }

        _framebuffer = 0;
        _color = 0;
        _depth = 0;
        Samples = 0;
        _width = 0;
        _height = 0;
    }
}
