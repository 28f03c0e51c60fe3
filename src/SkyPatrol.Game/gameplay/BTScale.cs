using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// Sizes an interface element in proportion to its parent area against the reference layout of
/// 1032 × 600: every frame its size becomes (factor × <see cref="realwidth"/>, factor × <see cref="realheight"/>),
/// the factor being the smaller of the parent's width / 1032 and height / 600.
/// </summary>
public sealed class BTScale : Behaviour
{
    /// <summary>The area whose size is measured.</summary>
    public Widget? parentsize;

    /// <summary>The element's width at the reference size.</summary>
    public float realwidth;

    /// <summary>The element's height at the reference size.</summary>
    public float realheight;

    protected override void Update()
    {
        var own = GetComponent<Widget>();
        if (parentsize is null || own is null)
        {
            return;
        }

        var size = parentsize.LayoutSize;
        var factor = MathF.Min(size.X / 1032f, size.Y / 600f);
        own.Size = new Vector2(factor * realwidth, factor * realheight);
    }
}
