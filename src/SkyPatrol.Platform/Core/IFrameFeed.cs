namespace SkyPatrol.Platform.Core;

/// <summary>
/// Sees each frame's input and frame time just before the frame uses them, and may change both: a
/// recorder keeps them (and evens out the frame time so it can be written down), a player of a
/// recorded run puts its own in their place. Main thread only.
/// </summary>
public interface IFrameFeed
{
    /// <summary>Called at the start of a frame with its real seconds; returns the seconds the frame counts.</summary>
    float BeforeFrame(GameInstance game, float realDeltaSeconds);
}
