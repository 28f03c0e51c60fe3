namespace SkyPatrol.Platform.Input;

/// <summary>Keyboard, mouse and gamepad state for the current frame, filled by the host before the frame runs.</summary>
public sealed class InputState
{
    internal void EndFrame()
    {
    }
}
