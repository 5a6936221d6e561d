/*
 * Binds a small table of OpenGL entry points at run time. Load opens the platform's OpenGL
 * library, wraps its lookup rules in a name-to-address function and hands that to the constructor,
 * which resolves each name once and stores the result as an unmanaged function pointer. A name
 * that was not found becomes a null pointer instead of an error. The members for the renderer
 * name, the sample limit and waiting test their own pointer before calling it, while callers of
 * the public framebuffer pointers must check Multisampling first.
 */
using System.Runtime.InteropServices;

namespace Duskport.Desktop.Render;

/// <summary>
/// The few OpenGL calls raylib does not offer (multisampled render buffers, the renderer's name,
/// waiting for the GPU), looked up from the system's OpenGL library once a context is current.
/// When a lookup fails the calls are simply unavailable.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint Rgba8 = 0x8058;
    /// <summary>
    /// Packs depth and stencil in one buffer, so it pairs with DepthStencilAttachment.
    /// </summary>
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    public const uint MaxSamplesParameter = 0x8D57;
    public const uint RendererName = 0x1F01;

    /// <summary>
    /// These three stay outside the Multisampling test, so each can be null while that is true, and
    /// the reverse.
    /// </summary>
    private readonly delegate* unmanaged<uint, byte*> _getString;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<void> _finish;

    /// <summary>
    /// Runs the lookup only during construction and does not keep it. An address of 0 casts to a
    /// null pointer, which is what the Multisampling test and the guards below compare against. The
    /// signatures are not checked against the library, so a wrong parameter list here would corrupt
    /// the call.
    /// </summary>
    private GlFunctions(Func<string, nint> find)
    {
        _getString = (delegate* unmanaged<uint, byte*>)find("glGetString");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)find("glGetIntegerv");
        _finish = (delegate* unmanaged<void>)find("glFinish");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)find("glBindFramebuffer");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)find("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)find("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)find("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)find("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)find("glBlitFramebuffer");
        Multisampling = GenFramebuffers != null && DeleteFramebuffers != null && BindFramebuffer != null && GenRenderbuffers != null
            && DeleteRenderbuffers != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null
            && FramebufferRenderbuffer != null && CheckFramebufferStatus != null && BlitFramebuffer != null;
    }

    /// <summary>True when every call a multisampled frame needs was found.</summary>
    public bool Multisampling { get; }

    /// <summary>
    /// Takes a count and a pointer to that many ids, which the call fills in.
    /// </summary>
    public delegate* unmanaged<int, uint*, void> GenFramebuffers { get; }

    public delegate* unmanaged<int, uint*, void> DeleteFramebuffers { get; }

    public delegate* unmanaged<uint, uint, void> BindFramebuffer { get; }

    public delegate* unmanaged<int, uint*, void> GenRenderbuffers { get; }

    public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers { get; }

    public delegate* unmanaged<uint, uint, void> BindRenderbuffer { get; }

    /// <summary>
    /// Arguments are target, samples, internal format, width and height; keep samples within
    /// MaxSamples.
    /// </summary>
    public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample { get; }

    public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer { get; }

    /// <summary>
    /// Compare the result with FramebufferComplete before drawing into the buffer.
    /// </summary>
    public delegate* unmanaged<uint, uint> CheckFramebufferStatus { get; }

    /// <summary>
    /// Takes the source corners, the destination corners, a buffer mask and a filter. When
    /// resolving a multisampled source, both rectangles must have the same size.
    /// </summary>
    public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer { get; }

    /// <summary>The GPU's or the software renderer's name, or an empty text when unknown.</summary>
    public string Renderer
    {
        get
        {
            if (_getString == null)
            {
                return "";
            }

            byte* name = _getString(RendererName);
            // The bytes belong to OpenGL, so they are copied into a managed string and not freed.
            return name == null ? "" : Marshal.PtrToStringUTF8((nint)name) ?? "";
        }
    }

    /// <summary>The most samples a multisampled buffer may have (0 when unknown).</summary>
    public int MaxSamples
    {
        get
        {
            if (_getIntegerv == null)
            {
                return 0;
            }

            // OpenGL leaves the variable untouched when it rejects the query, so starting at 0
            // gives the "unknown" answer.
            int v = 0;
            _getIntegerv(MaxSamplesParameter, &v);
            return v;
        }
    }

    /// <summary>Waits until the GPU has finished everything sent so far.</summary>
    public void Finish()
    {
        if (_finish != null)
        {
            _finish();
        }
    }

    /// <summary>Looks the calls up for the context current on this thread; never throws.</summary>
    public static GlFunctions Load()
    {
        // The stored pointers lead into this library, so it must stay loaded for as long as they
        // are used.
        nint library = 0;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                library = NativeLibrary.Load("opengl32.dll");
                var wgl = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "wglGetProcAddress");
                nint lib = library;
                return new GlFunctions(name => Windows(lib, wgl, name));
            }

            if (OperatingSystem.IsMacOS())
            {
                library = NativeLibrary.Load("/System/Library/Frameworks/OpenGL.framework/OpenGL");
                nint lib = library;
                return new GlFunctions(name => NativeLibrary.TryGetExport(lib, name, out nint f) ? f : 0);
            }

            if (!NativeLibrary.TryLoad("libGL.so.1", out library) && !NativeLibrary.TryLoad("libGL.so", out library))
            {
                // Without a library every name resolves to 0, so Multisampling is false, Renderer
                // is empty, MaxSamples is 0 and Finish does nothing.
                return new GlFunctions(_ => 0);
            }

            var glx = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "glXGetProcAddressARB");
            nint gl = library;
            // Direct exports are tried first and the GLX lookup only for names the library does
            // not export, the reverse of the order on Windows.
            return new GlFunctions(name => NativeLibrary.TryGetExport(gl, name, out nint f) ? f : Lookup(glx, name));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // A missing library, a missing lookup export or a library of the wrong bitness ends in
            // the same empty table.
            return new GlFunctions(_ => 0);
        }
    }

    private static nint Windows(nint library, delegate* unmanaged<byte*, nint> wgl, string name)
    {
        // wglGetProcAddress knows the newer calls only, and answers 1, 2, 3 or -1 for "not found".
        nint f = Lookup(wgl, name);
        // For example, glFinish is an old call that gets a "not found" value here and is then
        // taken from the exports of opengl32.dll, while glGenFramebuffers keeps the address from
        // the driver.
        if (f is 0 or 1 or 2 or 3 or -1)
        {
            f = NativeLibrary.TryGetExport(library, name, out nint old) ? old : 0;
        }

        return f;
    }

    private static nint Lookup(delegate* unmanaged<byte*, nint> lookup, string name)
    {
        // The native lookup needs a zero-terminated ASCII name, so a name may have at most 63
        // characters. The longest one used, glRenderbufferStorageMultisample, takes 32 plus the
        // terminator.
        Span<byte> text = stackalloc byte[64];
        int n = System.Text.Encoding.ASCII.GetBytes(name, text);
        text[n] = 0;
        fixed (byte* p = text)
        {
            return lookup(p);
        }
    }
}
