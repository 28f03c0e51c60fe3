namespace SkyPatrol.Platform.Scenes;

/// <summary>
/// A scene loading in the background. <see cref="Progress"/> climbs to 0.9 and holds there until
/// <see cref="AllowSceneActivation"/> is set; the scene then takes over at the start of the next frame.
/// </summary>
public sealed class SceneLoad : Loop.IRoutineWait
{
    internal SceneLoad(string name, int framesNeeded)
    {
        SceneName = name;
        FramesNeeded = Math.Max(1, framesNeeded);
    }

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal int FramesNeeded { get; }

    internal int FramesDone { get; set; }

    bool Loop.IRoutineWait.KeepWaiting => !IsDone;
}
