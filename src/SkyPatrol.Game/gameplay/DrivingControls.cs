using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The on-screen pedals and steering buttons: while one is held, the car controller sees it
/// pressed, like the keyboard or a pad.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    public PlayArea? Level;

    public Button? Gas;

    public Button? Brake;

    public Button? Left;

    public Button? Right;

    protected override void Update()
    {
        if (Level?.CarControl is not { } car)
        {
            return;
        }

        car.PedalGas = Gas is { IsPressed: true };
        car.PedalBrake = Brake is { IsPressed: true };
        car.SteerLeft = Left is { IsPressed: true };
        car.SteerRight = Right is { IsPressed: true };
    }

    protected override void OnDisable()
    {
        if (Level?.CarControl is { } car)
        {
            car.PedalGas = car.PedalBrake = car.SteerLeft = car.SteerRight = false;
        }
    }
}
