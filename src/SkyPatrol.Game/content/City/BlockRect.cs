using System.Numerics;

namespace SkyPatrol.Game.Content;

/// <summary>A rectangle on the ground in a chunk's local space, x from <see cref="X0"/> to <see cref="X1"/>, z from <see cref="Z0"/> to <see cref="Z1"/>.</summary>
internal readonly record struct BlockRect(float X0, float X1, float Z0, float Z1)
{
    public float Width => X1 - X0;

    public float Depth => Z1 - Z0;

    public Vector3 Center(float y = 0f) => new((X0 + X1) / 2f, y, (Z0 + Z1) / 2f);

    public BlockRect Inset(float west, float east, float south, float north) => new(X0 + west, X1 - east, Z0 + south, Z1 - north);

    public BlockRect Inset(float all) => Inset(all, all, all, all);

    public bool IsUsable(float min) => Width >= min && Depth >= min;
}
