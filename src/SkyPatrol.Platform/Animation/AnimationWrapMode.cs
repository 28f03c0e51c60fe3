namespace SkyPatrol.Platform.Animation;

/// <summary>What a clip does at its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Stops at the end it runs into, leaving that pose, and rewinds its time to 0.</summary>
    Once,

    /// <summary>Starts over from the other end.</summary>
    Loop,
}
