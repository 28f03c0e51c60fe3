using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Registers the vehicle templates: the three police cars "Police_Car_0" to "Police_Car_2", their
/// wrecks "Police_1" to "Police_3" and the explosion "Bomb_Blast". Meshes are built once per game
/// instance, when a template is first used (the cars' ahead on a worker, when asked), and shared by its instances.
/// </summary>
public static class VehicleTemplates
{
    public const string CarPrefix = "Police_Car_";
    public const string WreckPrefix = "Police_";
    public const string Explosion = "Bomb_Blast";

    public static void Register(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var styles = PoliceCarStyle.ByNumber;
        var cars = new List<Lazy<PoliceCarMeshes>>(styles.Count);
        for (var i = 0; i < styles.Count; i++)
        {
            var style = styles[i];
            var carName = CarPrefix + i;
            var wreckName = WreckPrefix + (i + 1);
            var car = new Lazy<PoliceCarMeshes>(() => new PoliceCarMeshes(style));
            cars.Add(car);
            var wreck = new Lazy<Mesh>(() => WreckTemplate.BuildMesh(style));
            game.Templates.Register(carName, g => PoliceCarTemplate.Build(g, carName, style, car.Value));
            game.Templates.Register(wreckName, g => WreckTemplate.Build(g, wreckName, wreck.Value));
        }

        game.Templates.Register(Explosion, g => ExplosionTemplate.Build(g, Explosion));
        game.Services.Set(new CarMeshes(cars));
    }

    /// <summary>
    /// Builds the cars' meshes on a worker, so that the menu, which shows all three, finds them made
    /// (some 10 ms in the frame it is built in). A car made meanwhile waits for its own meshes.
    /// </summary>
    public static void BuildMeshesAhead(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Services.Get<CarMeshes>()?.BuildAhead();
    }

    /// <summary>The cars' meshes of one game, each built once: when a car is first made, or ahead.</summary>
    private sealed class CarMeshes(List<Lazy<PoliceCarMeshes>> cars)
    {
        public void BuildAhead() => _ = Task.Run(() =>
        {
            foreach (var car in cars)
            {
                try
                {
                    _ = car.Value;
                }
                catch (Exception)
                {
                    // The car's first use on the main thread meets the same failure and reports it.
                }
            }
        });
    }
}
