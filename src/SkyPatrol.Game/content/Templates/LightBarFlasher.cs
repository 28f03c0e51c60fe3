/*
 * Copies the flash state of the car controller found at start-up onto two lamp materials every
 * frame. The controller owns the timing; this component only picks the lit colour or black. With
 * no controller it leaves the materials untouched.
 */
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

/// <summary>Lights the red and blue lamps of a car's light bar as its car controller flashes them.</summary>
public sealed class LightBarFlasher : Behaviour
{
    private static readonly Color32 RedLit = new(255, 40, 40);
    private static readonly Color32 BlueLit = new(60, 110, 255);
    private CarController? car;

    public Material? Red { get; set; }

    public Material? Blue { get; set; }

    protected override void Start() => car = GetComponentInParent<CarController>();

    protected override void Update()
    {
        if (car is null)
        {
            return;
        }

        // Each lamp is optional and handled separately, so a car with one material set still
        // flashes that one.
        if (Red is not null)
        {
            Red.Emissive = car.LightBarRedLit ? RedLit : Color32.Black;
        }

        if (Blue is not null)
        {
            Blue.Emissive = car.LightBarBlueLit ? BlueLit : Color32.Black;
        }
    }
}
