/*
 * Fixed colours for the city's content, kept together so that one edit recolours a surface
 * wherever its name is used. The solid surfaces are byte colours from 0 to 255, while Haze is a
 * float vector from 0 to 1, the form in which SkyMaterial takes its sky and fog colours.
 */
using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>The city's colours.</summary>
internal static class CityPalette
{
    public static readonly Vector3 Haze = new(0.74f, 0.8f, 0.86f);

    public static readonly Color32 Earth = new(96, 104, 82);
    public static readonly Color32 Asphalt = new(58, 60, 66);
    public static readonly Color32 LaneWhite = new(232, 232, 226);
    public static readonly Color32 LaneYellow = new(236, 190, 52);
    public static readonly Color32 Sidewalk = new(168, 164, 156);
    public static readonly Color32 Curb = new(190, 188, 182);
    public static readonly Color32 Plaza = new(142, 136, 124);
    public static readonly Color32 Grass = new(86, 138, 70);
    public static readonly Color32 Trunk = new(96, 70, 48);
    public static readonly Color32 Metal = new(70, 74, 80);
    public static readonly Color32 Wood = new(132, 96, 62);
    public static readonly Color32 LampHead = new(255, 240, 200);
    public static readonly Color32 Glass = new(52, 70, 92);
    public static readonly Color32 GlassWarm = new(96, 108, 118);
    public static readonly Color32 Roof = new(84, 84, 88);

    /// <summary>
    /// Readonly fixes the array, not its elements: writing to an entry here or in Facades changes
    /// it for all later readers. Adding or reordering entries shifts what a given index yields.
    /// </summary>
    public static readonly Color32[] Leaves = [new(62, 118, 58), new(78, 132, 60), new(50, 100, 64), new(98, 138, 66)];

    /// <summary>Facade colours: concrete, brick, sandstone, painted and glass towers.</summary>
    public static readonly Color32[] Facades =
    [
        new(196, 190, 178), new(170, 92, 70), new(214, 196, 160), new(150, 156, 162), new(122, 140, 160),
        new(226, 218, 200), new(188, 120, 88), new(108, 118, 128), new(204, 176, 132), new(160, 176, 186),
        new(232, 228, 220), new(140, 104, 90), new(96, 130, 150), new(180, 168, 150),
    ];
}
