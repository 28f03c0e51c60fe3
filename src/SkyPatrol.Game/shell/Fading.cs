using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// A full-screen picture drawn over everything in the interface pass, fading from opaque to clear
/// when its scene starts; <see cref="EndFade"/> fades it back. The opacity moves on every interface
/// pass by direction × speed × the frame's scaled time and stays within 0 to 1. Main thread only.
/// </summary>
public sealed class Fading : Behaviour
{
    /// <summary>The picture drawn over the whole screen (a plain white rectangle when null).</summary>
    public Picture? fadeOutTexture;

    /// <summary>Change of opacity per second.</summary>
    public float fadeSpeed = 0.8f;

    /// <summary>Drawing depth of the overlay; lower is nearer the front, so -1000 covers the rest of the interface.</summary>
    public int drawDepth = -1000;

    /// <summary>Current opacity, 0 to 1.</summary>
    public float alpha = 1f;

    /// <summary>-1 towards clear, +1 towards opaque.</summary>
    public float fadeDir = -1f;

    /// <summary>Sets the direction (-1 towards clear, +1 towards opaque) and returns the speed.</summary>
    public float BeginFade(float direction)
    {
        fadeDir = direction;
        return fadeSpeed;
    }

    /// <summary>Fades back towards opaque.</summary>
    public void EndFade() => fadeDir = 1f;

    protected override void Start() => fadeDir = -1f;

    /// <summary>
    /// Clamps to 0-1, and lands exactly on an end when the sum of per-frame steps stops a rounding
    /// error short of it (75 steps of 0.8/60 leave about 7e-7), so a finished fade is fully clear.
    /// </summary>
    private static float Settle(float value)
    {
        const float endSnap = 1e-5f;
        if (value <= endSnap)
        {
            return 0f;
        }

        return value >= 1f - endSnap ? 1f : value;
    }

    protected override void OnGUI()
    {
        var step = fadeDir * fadeSpeed * Game.Time.DeltaTime;
        alpha = float.IsNaN(step) ? alpha : Settle(alpha + step);

        var gui = Game.Interface.Gui;
        var color = gui.Color;
        gui.Color = new Vector4(color.X, color.Y, color.Z, alpha);
        gui.Depth = drawDepth;
        gui.DrawTexture(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), fadeOutTexture);
    }
}
