using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>A sky: a vertical gradient (zenith, horizon, ground) plus the fog colour that blends scenery into it.</summary>
public sealed class SkyMaterial(string name, Vector3 zenith, Vector3 horizon, Vector3 ground, Vector3 fog)
{
    public string Name { get; } = name;

    public Vector3 Zenith { get; } = zenith;

    public Vector3 Horizon { get; } = horizon;

    public Vector3 Ground { get; } = ground;

    public Vector3 Fog { get; } = fog;
}
