using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// Says in the log how a newly loaded scene's first frames went against its steady ones: the work of
/// its first four frames, then the median of two seconds of frames once the automatic antialiasing has
/// had time to settle (after the first four seconds) and what the main thread allocated a frame in
/// them, once per scene.
/// A scene built at the end of a frame that still drew the scene before it (behind the loading
/// screen's last picture) counts from the frame after, and the building frame is logged on its own.
/// </summary>
internal sealed class SceneFrameWatch(GameLog log)
{
    private const int FirstFrames = 4;
    private const int SettleFrames = 250;
    private const int SteadyFrames = 120;

    private readonly double[] first = new double[FirstFrames];
    private readonly double[] steady = new double[SteadyFrames];
    private object? scene;
    private string name = "";
    private int frame = -1;
    private long allocatedAtSteady;

    /// <summary>One frame's work in seconds, after the frame ran: the scene then active, and the scene the frame drew (null: none).</summary>
    public void FrameWorked(object activeScene, string sceneName, object? drawnScene, double seconds)
    {
        if (!ReferenceEquals(activeScene, scene))
        {
            scene = activeScene;
            name = sceneName;
            frame = 0;
            if (drawnScene is not null && !ReferenceEquals(drawnScene, activeScene))
            {
                log.Info($"Scene {name} built behind the last picture of the scene before it: that frame worked {seconds * 1000:0} ms.");
                return;
            }
        }

        if (frame < 0)
        {
            return;
        }

        if (frame < FirstFrames)
        {
            first[frame] = seconds;
        }
        else if (frame >= SettleFrames && frame < SettleFrames + SteadyFrames)
        {
            steady[frame - SettleFrames] = seconds;
        }

        if (frame == SettleFrames - 1)
        {
            allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
        }

        frame++;
        if (frame == SettleFrames + SteadyFrames)
        {
            var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtSteady) / (double)SteadyFrames;
            Array.Sort(steady);
            var median = steady[SteadyFrames / 2];
            log.Info($"Scene {name}: first frames {string.Join(", ", first.Select(s => $"{s * 1000:0.0}"))} ms of work, steady {median * 1000:0.0} ms (first {first[0] / Math.Max(median, 1e-6):0.0}x), {allocated:0} bytes allocated a steady frame on the main thread.");
            frame = -1;
        }
    }
}
