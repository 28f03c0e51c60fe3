namespace SkyPatrol.Platform.Rendering;

/// <summary>What a <see cref="DebugShape"/> outlines.</summary>
public enum DebugShapeKind
{
    /// <summary>A line from <see cref="DebugShape.A"/> to <see cref="DebugShape.B"/>.</summary>
    Line,

    /// <summary>A wire sphere around <see cref="DebugShape.A"/> with the radius in <see cref="DebugShape.B"/>.X.</summary>
    WireSphere,

    /// <summary>A wire box around <see cref="DebugShape.A"/>, full size <see cref="DebugShape.B"/>, turned by <see cref="DebugShape.Rotation"/>.</summary>
    WireBox,
}
