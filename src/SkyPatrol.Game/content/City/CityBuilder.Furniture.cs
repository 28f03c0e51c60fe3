/*
 * Builds lamps, trees and benches from simple shapes, each placed relative to a foot point at its
 * base. The shapes go into the chunk's shared mesh builders, with the colour set before each
 * group. Lamp and Tree also record a SceneryProp in b.Props, while Bench adds geometry only.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;

namespace SkyPatrol.Game.Content;

public static partial class CityBuilder
{
    /// <summary>A street lamp standing at <paramref name="foot"/>, its arm reaching over the road along <paramref name="arm"/>.</summary>
    private static void Lamp(ChunkBuild b, Vector3 foot, Vector3 arm)
    {
        const float height = 7.5f;
        b.Solid.Color = CityPalette.Metal;
        b.Solid.AddCylinder(foot + new Vector3(0f, height / 2f, 0f), 0.12f, height, 6);
        // For a unit arm the box runs from the pole to about 1.8 m out, with the lamp head at 1.7
        // m. The box is never rotated, so arm must lie along x or z; Abs keeps its size positive
        // for negative directions.
        var armCenter = foot + new Vector3(0f, height - 0.1f, 0f) + (arm * 0.9f);
        b.Solid.AddBox(armCenter, new Vector3(MathF.Abs(arm.X) * 1.8f + 0.12f, 0.12f, MathF.Abs(arm.Z) * 1.8f + 0.12f));
        b.Glow.Color = CityPalette.LampHead;
        b.Glow.AddBox(foot + new Vector3(0f, height - 0.3f, 0f) + (arm * 1.7f), new Vector3(0.6f, 0.22f, 0.6f));
        b.Props.Add(new SceneryProp(foot, 0.45f, height));
    }

    /// <summary>A tree: trunk and a round crown, scaled by <paramref name="scale"/>.</summary>
    private static void Tree(ChunkBuild b, Vector3 foot, float scale)
    {
        var trunk = 2.6f * scale;
        b.Solid.Color = CityPalette.Trunk;
        b.Solid.AddCylinder(foot + new Vector3(0f, trunk / 2f, 0f), 0.2f * scale, trunk, 5);
        b.Solid.Color = b.Pick(CityPalette.Leaves);
        // At scale 1 the crown spans 2.2 to 6.2 m, sinking 0.4 m over the 2.6 m trunk so no gap
        // shows; the prop's 2.1 and 6.3 m sit just outside it.
        b.Solid.AddSphere(foot + new Vector3(0f, trunk + (1.6f * scale), 0f), 2f * scale, 7, 4);
        b.Props.Add(new SceneryProp(foot, 2.1f * scale, trunk + (3.7f * scale)));
    }

    /// <summary>A park bench: seat, back and two legs.</summary>
    private static void Bench(ChunkBuild b, Vector3 foot, bool alongZ)
    {
        var len = 1.8f;
        var seat = alongZ ? new Vector3(0.5f, 0.08f, len) : new Vector3(len, 0.08f, 0.5f);
        var back = alongZ ? new Vector3(0.08f, 0.45f, len) : new Vector3(len, 0.45f, 0.08f);
        // The back stands on the negative side, so the bench faces +x when alongZ is set and +z
        // otherwise.
        var backOffset = alongZ ? new Vector3(-0.25f, 0f, 0f) : new Vector3(0f, 0f, -0.25f);
        b.Solid.Color = CityPalette.Wood;
        b.Solid.AddBox(foot + new Vector3(0f, 0.45f, 0f), seat);
        b.Solid.AddBox(foot + backOffset + new Vector3(0f, 0.75f, 0f), back);
        b.Solid.Color = CityPalette.Metal;
        var legOffset = alongZ ? new Vector3(0f, 0f, len * 0.4f) : new Vector3(len * 0.4f, 0f, 0f);
        b.Solid.AddBox(foot + legOffset + new Vector3(0f, 0.2f, 0f), new Vector3(0.45f, 0.4f, 0.45f));
        b.Solid.AddBox(foot - legOffset + new Vector3(0f, 0.2f, 0f), new Vector3(0.45f, 0.4f, 0.45f));
    }
}
