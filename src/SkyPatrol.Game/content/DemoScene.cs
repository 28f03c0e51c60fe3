using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>A small lit scene with a sky, fog and a clickable button, to see that drawing, input and sound work.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var render = game.Scenes.Active.Render;
        render.Sky = new SkyMaterial("DemoSky", new Vector3(0.25f, 0.45f, 0.85f), new Vector3(0.78f, 0.85f, 0.93f), new Vector3(0.35f, 0.4f, 0.35f), new Vector3(0.78f, 0.85f, 0.93f));
    }
}
