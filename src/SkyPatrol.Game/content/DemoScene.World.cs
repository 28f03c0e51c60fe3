/*
 * Gives the active scene a gradient sky and distance fog; the horizon and fog share one colour, so
 * that far things fade into the sky without a visible edge.
 */
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

public static partial class DemoScene
{
    private static void BuildWorld(GameInstance game)
    {
        var render = game.Scenes.Active.Render;
        render.Sky = new SkyMaterial(
            "DemoSky",
            zenith: new Vector3(0.22f, 0.42f, 0.80f),
            horizon: new Vector3(0.75f, 0.84f, 0.93f),
            ground: new Vector3(0.42f, 0.46f, 0.40f),
            fog: new Vector3(0.75f, 0.84f, 0.93f));
        render.Fog = true;
        render.FogStart = 30f;
        render.FogEnd = 160f;
    }
}
