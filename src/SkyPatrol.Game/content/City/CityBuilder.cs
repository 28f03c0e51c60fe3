using System.Numerics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Traffic;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Builds the endless city into the loaded scene: 4 × 4 map chunks (see <see cref="CityLayout"/>), each with
/// its ground slab, roads, blocks of buildings, street furniture, checkpoints, traffic and a parked car, its
/// static scenery merged into a few meshes under the chunk, and a <see cref="MapPooling"/> that moves it along
/// as the player drives. Also registers the traffic templates and sets the fog and draw distance that hide a
/// chunk as it jumps.
/// </summary>
public static partial class CityBuilder
{
    /// <summary>Fog is full this far from the camera: a jumping chunk lands at least 400 m away.</summary>
    public const float FogEnd = 380f;

    public const float FogStart = 140f;

    /// <summary>The camera's far plane that goes with the fog.</summary>
    public const float DrawDistance = 400f;

    /// <summary>The world of the gameplay scene "Main": the whole city with its traffic, checkpoints and parked cars.</summary>
    public static void BuildLevelWorld(GameInstance game) => Build(game, new CityOptions());

    public static CityMap Build(GameInstance game, CityOptions options)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(options);
        CityTemplates.Register(game);
        var render = game.Scenes.Active.Render;
        render.Fog = true;
        render.FogStart = FogStart;
        render.FogEnd = FogEnd;
        render.FogColor = CityPalette.Haze;
        render.Ambient = 0.42f;
        render.Sky ??= new SkyMaterial("CitySky", new Vector3(0.33f, 0.55f, 0.86f), CityPalette.Haze, new Vector3(0.42f, 0.42f, 0.4f), CityPalette.Haze);

        var lit = new Material("City") { Fades = true };
        var glow = new Material("City lights") { Emissive = new Color32(255, 226, 150), Fades = true };
        var chunks = new List<GameObject>(CityLayout.Columns * CityLayout.Rows);
        using (game.Build())
        {
            var root = game.CreateObject("City");
            root.AddComponent<TrafficOverlay>();
            for (var row = 0; row < CityLayout.Rows; row++)
            {
                for (var column = 0; column < CityLayout.Columns; column++)
                {
                    chunks.Add(BuildChunk(game, root, column, row, options, lit, glow));
                }
            }

            return new CityMap(root, chunks);
        }
    }

    private static GameObject BuildChunk(GameInstance game, GameObject root, int column, int row, CityOptions options, Material lit, Material glow)
    {
        var chunk = game.CreateObject($"MapChunk {column}-{row}", root.Transform);
        chunk.Tag = "CITY";
        chunk.Transform.Position = CityLayout.ChunkCenter(column, row);
        var build = new ChunkBuild(game, chunk, new Random(unchecked((options.Seed * 7919) + (column * 131) + row)));

        // The chunk's first box collider is its ground: the one a jump switches off and on.
        var ground = chunk.AddComponent<BoxCollider>();
        ground.Size = new Vector3(CityLayout.ChunkX + 0.04f, CityLayout.GroundThickness, CityLayout.ChunkZ + 0.04f);
        ground.Center = new Vector3(0f, -CityLayout.GroundThickness / 2f, 0f);
        build.Solid.Color = CityPalette.Earth;
        build.Solid.AddBox(ground.Center, new Vector3(CityLayout.ChunkX, CityLayout.GroundThickness, CityLayout.ChunkZ));

        AddRoads(build);
        AddBlocks(build, options);
        if (options.Checkpoints)
        {
            AddCheckpoints(build);
        }

        AddTraffic(build, options);
        if (options.ParkedCars)
        {
            AddParkedCar(build);
        }

        build.Finish(lit, glow);
        chunk.AddComponent<MapPooling>();
        return chunk;
    }
}
