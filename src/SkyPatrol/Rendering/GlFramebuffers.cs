using System.Runtime.InteropServices;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points for framebuffers with several samples a pixel, which the window library
/// does not wrap: looked up from the system's OpenGL library once a context is current. Null when the
/// lookup is not available on this system, in which case the scene is drawn without antialiasing.
/// </summary>
internal sealed unsafe partial class GlFramebuffers
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058;
    public const uint Depth24 = 0x81A6;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    public const uint MaxSamples = 0x8D57;
    public const uint RenderbufferSamples = 0x8CAB;
    public const uint NoError = 0;
    public const uint Vendor = 0x1F00;
    public const uint RendererName = 0x1F01;
    public const uint Version = 0x1F02;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<uint, uint, int*, void> getRenderbufferParameteriv;
    private readonly delegate* unmanaged<uint> getError;
    private readonly delegate* unmanaged<uint, byte*> getString;

    private GlFramebuffers(Func<string, nint> find)
    {
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteFramebuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Need(find, "glBindFramebuffer");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Need(find, "glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Need(find, "glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Need(find, "glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Need(find, "glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Need(find, "glBlitFramebuffer");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Need(find, "glGetIntegerv");
        getRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Need(find, "glGetRenderbufferParameteriv");
        getError = (delegate* unmanaged<uint>)Need(find, "glGetError");
        getString = (delegate* unmanaged<uint, byte*>)find("glGetString");
    }

    /// <summary>The entry points of the current context, or null (with the reason) when they cannot be found.</summary>
    public static GlFramebuffers? Load(out string? problem)
    {
        problem = null;
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                return new GlFramebuffers(static name => FromGlx(name));
            }

            if (OperatingSystem.IsWindows())
            {
                return new GlFramebuffers(static name => FromWgl(name));
            }

            problem = "this system's OpenGL entry points are not looked up";
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MissingMethodException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public uint GenFramebuffer()
    {
        uint id;
        genFramebuffers(1, &id);
        return id;
    }

    public void DeleteFramebuffer(uint id) => deleteFramebuffers(1, &id);

    public void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    public uint GenRenderbuffer()
    {
        uint id;
        genRenderbuffers(1, &id);
        return id;
    }

    public void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);

    public void BindRenderbuffer(uint id) => bindRenderbuffer(Renderbuffer, id);

    public void RenderbufferStorageMultisample(int samples, uint format, int width, int height) =>
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);

    public void FramebufferRenderbuffer(uint attachment, uint renderbuffer) =>
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public uint CheckFramebufferStatus() => checkFramebufferStatus(Framebuffer);

    public void BlitFramebuffer(int width, int height) =>
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    public int GetInteger(uint name)
    {
        int value;
        getIntegerv(name, &value);
        return value;
    }

    public int RenderbufferSamplesOfBound()
    {
        int value;
        getRenderbufferParameteriv(Renderbuffer, RenderbufferSamples, &value);
        return value;
    }

    public uint GetError() => getError();

    /// <summary>One of the driver's strings (its vendor, name or version), or null when it gives none.</summary>
    public string? GetString(uint name) =>
        getString is null ? null : Marshal.PtrToStringUTF8((nint)getString(name));

    private static delegate* unmanaged<void> finish;
    private static bool finishLookedUp;

    /// <summary>
    /// Waits until the driver has carried out every drawing command given so far. A software driver
    /// draws a frame's pixels only when the picture is shown or it is asked to finish, so a picture
    /// drawn where nobody sees it would otherwise be drawn in the next frame shown, with it. False when
    /// this system's OpenGL cannot be asked (nothing is waited for then).
    /// </summary>
    public static bool Finish()
    {
        if (!finishLookedUp)
        {
            finishLookedUp = true;
            try
            {
                // Windows gives the functions of OpenGL 1.1 only as exports of its library, not through the lookup.
                finish = OperatingSystem.IsWindows()
                    ? (NativeLibrary.TryLoad("opengl32.dll", out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var f) ? (delegate* unmanaged<void>)f : null)
                    : (delegate* unmanaged<void>)FromGlx("glFinish");
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                finish = null;
            }
        }

        if (finish is null)
        {
            return false;
        }

        finish();
        return true;
    }

    private static nint Need(Func<string, nint> find, string name)
    {
        var p = find(name);
        return p != 0 ? p : throw new EntryPointNotFoundException($"OpenGL has no {name}.");
    }

    private static nint FromGlx(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return Glx.GetProcAddress(p);
        }
    }

    private static nint FromWgl(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return Wgl.GetProcAddress(p);
        }
    }

    private static partial class Glx
    {
        [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
        public static partial nint GetProcAddress(byte* name);
    }

    private static partial class Wgl
    {
        [LibraryImport("opengl32.dll", EntryPoint = "wglGetProcAddress")]
        public static partial nint GetProcAddress(byte* name);
    }
}
