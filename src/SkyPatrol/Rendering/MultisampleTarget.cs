using Raylib_cs;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// An off-screen picture with several samples a pixel for the scene, resolved into the window's own
/// picture before the interface is drawn over it. The window itself has one sample a pixel, so the
/// samples can change while the game runs (the automatic setting steps them down) and the interface,
/// which is drawn on pixel edges anyway, pays nothing for them. Made again when the window's size or
/// the samples change. Main thread only, with the window's context current.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private readonly GlFramebuffers gl;
    private readonly Dictionary<int, int> granted = [];
    private uint framebuffer;
    private uint color;
    private uint depth;
    private int width;
    private int height;
    private int samples;

    public MultisampleTarget(GlFramebuffers gl)
    {
        this.gl = gl;
        MaxSamples = Math.Max(1, gl.GetInteger(GlFramebuffers.MaxSamples));
    }

    /// <summary>The most samples a pixel the driver offers.</summary>
    public int MaxSamples { get; }

    /// <summary>
    /// The graphics driver: its vendor, name and version, as what auto found is kept for it; null
    /// when the driver does not say.
    /// </summary>
    public string? Driver
    {
        get
        {
            var name = gl.GetString(GlFramebuffers.RendererName);
            return name is null ? null : $"{gl.GetString(GlFramebuffers.Vendor)} / {name} / {gl.GetString(GlFramebuffers.Version)}";
        }
    }

    /// <summary>
    /// The samples the driver gives for a request, found by making a small picture once per count
    /// (a software driver, for one, gives 4 for 2).
    /// </summary>
    public int Granted(int request)
    {
        if (request <= 1)
        {
            return 1;
        }

        request = Math.Min(request, MaxSamples);
        if (granted.TryGetValue(request, out var known))
        {
            return known;
        }

        var rb = gl.GenRenderbuffer();
        gl.BindRenderbuffer(rb);
        gl.RenderbufferStorageMultisample(request, GlFramebuffers.Rgba8, 16, 16);
        var given = gl.RenderbufferSamplesOfBound();
        gl.BindRenderbuffer(0);
        gl.DeleteRenderbuffer(rb);
        given = Math.Max(given, 1);
        granted[request] = given;
        return given;
    }

    /// <summary>
    /// Directs the drawing into the picture, made for this size and these samples if need be. False
    /// (with the reason) when the driver cannot make it; the drawing then stays on the window.
    /// </summary>
    public bool Begin(int w, int h, int sampleCount, out string? problem)
    {
        problem = null;
        sampleCount = Math.Min(sampleCount, MaxSamples);
        if (framebuffer == 0 || w != width || h != height || sampleCount != samples)
        {
            Release();
            Make(w, h, sampleCount);
            if (gl.CheckFramebufferStatus() != GlFramebuffers.FramebufferComplete)
            {
                gl.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
                Release();
                problem = $"the driver cannot draw {sampleCount} samples a pixel at {w} x {h}";
                return false;
            }

            return true;
        }

        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, framebuffer);
        return true;
    }

    /// <summary>Resolves the picture into the window's and directs the drawing back to the window. False when the driver refused it.</summary>
    public bool End(out string? problem)
    {
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFramebuffers.ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(GlFramebuffers.DrawFramebuffer, 0);
        gl.BlitFramebuffer(width, height);
        var error = gl.GetError();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        problem = error == GlFramebuffers.NoError ? null : $"the driver would not resolve the picture (error 0x{error:X})";
        return problem is null;
    }

    private void Make(int w, int h, int sampleCount)
    {
        Rlgl.DrawRenderBatchActive();
        width = w;
        height = h;
        samples = sampleCount;
        color = gl.GenRenderbuffer();
        gl.BindRenderbuffer(color);
        gl.RenderbufferStorageMultisample(sampleCount, GlFramebuffers.Rgba8, w, h);
        depth = gl.GenRenderbuffer();
        gl.BindRenderbuffer(depth);
        gl.RenderbufferStorageMultisample(sampleCount, GlFramebuffers.Depth24, w, h);
        gl.BindRenderbuffer(0);
        framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(GlFramebuffers.Framebuffer, framebuffer);
        gl.FramebufferRenderbuffer(GlFramebuffers.ColorAttachment0, color);
        gl.FramebufferRenderbuffer(GlFramebuffers.DepthAttachment, depth);
    }

    private void Release()
    {
        if (framebuffer != 0)
        {
            gl.DeleteFramebuffer(framebuffer);
            gl.DeleteRenderbuffer(color);
            gl.DeleteRenderbuffer(depth);
            framebuffer = color = depth = 0;
        }
    }

    public void Dispose() => Release();
}
