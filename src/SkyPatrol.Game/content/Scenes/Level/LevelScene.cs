using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The gameplay scene "Main": the camera with the level controller, the sun, three skies, the
/// world, the in-game display with its panels, and the persistent objects when started on its own.
/// </summary>
public static partial class LevelScene
{
    public const string Name = "Main";

    /// <summary>Builds the world around the start; the city replaces the simple ground when it is registered.</summary>
    public static Action<GameInstance> BuildWorld { get; set; } = CityBuilder.BuildLevelWorld;

    public static readonly SkyMaterial[] Skies =
    [
        new("Noon", new Vector3(0.22f, 0.45f, 0.85f), new Vector3(0.72f, 0.84f, 0.95f), new Vector3(0.42f, 0.45f, 0.47f), new Vector3(0.70f, 0.80f, 0.92f)),
        new("Sunset", new Vector3(0.20f, 0.22f, 0.50f), new Vector3(0.98f, 0.62f, 0.38f), new Vector3(0.35f, 0.30f, 0.32f), new Vector3(0.90f, 0.62f, 0.50f)),
        new("Overcast", new Vector3(0.45f, 0.52f, 0.60f), new Vector3(0.78f, 0.80f, 0.82f), new Vector3(0.45f, 0.46f, 0.47f), new Vector3(0.74f, 0.76f, 0.79f)),
    ];

    public static void Register(GameInstance game)
    {
        game.Scenes.Register(Name, Build, backgroundFrames: 20);
        foreach (var (name, state, mode) in LevelPreview.Scenes)
        {
            game.Scenes.Register(name, g => BuildPreview(g, state, mode));
        }
    }

    /// <summary>
    /// The level started straight from the command line, its mode never chosen in the menu: it is played
    /// against the clock, as the menu's first mode button plays it, so its countdown runs. True when the
    /// mode was set; a mode chosen before is kept.
    /// </summary>
    public static bool ChooseModeIfNone(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Store.GetInt(SavedKeys.Mode) is 1 or 2)
        {
            return false;
        }

        game.Store.SetInt(SavedKeys.Mode, 1);
        game.Log.Info("Starting the level with no mode chosen yet: playing against the clock.");
        return true;
    }

    /// <summary>The level with a <see cref="LevelPreview"/> that takes it to one state for a screenshot.</summary>
    public static void BuildPreview(GameInstance game, LevelPreviewState state, int mode)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.CreateObject("Preview").AddComponent(new LevelPreview { State = state, Mode = mode });
        Build(game);
        game.FindObjectOfType<LevelPreview>()!.Level = game.FindObjectOfType<PlayArea>();
    }

    public static void Build(GameInstance game)
    {
        ShellObjects.EnsurePersistent(game);
        game.Scenes.Active.Render.Sky = Skies[0];
        game.Scenes.Active.Render.FogStart = 180f;
        game.Scenes.Active.Render.FogEnd = 650f;

        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent(new Light { Intensity = 1.05f });

        BuildWorld(game);

        var camera = game.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 4f, -8f);
        camera.AddComponent(new Camera { FieldOfView = 60f, Far = CityBuilder.DrawDistance });
        camera.AddComponent(new FollowCamera());
        var level = new PlayArea { skyBox = Skies, GameOver = false };
        camera.AddComponent(new ChaseView { Level = level });
        BuildDisplay(game, level);
        camera.AddComponent(level);
    }
}
