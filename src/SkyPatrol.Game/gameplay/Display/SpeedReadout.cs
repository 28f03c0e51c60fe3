using System.Globalization;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The speed readout. On the ground it shows the car's speed in km/h; in flight, the flight speed in
/// km/h and the height above the ground below in metres ("86 km/h · 23 m up"). The text changes
/// only when a whole number does.
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    /// <summary>How far down the ground is looked for; higher reads as this.</summary>
    public const float DeepestLook = 500f;

    private static readonly string[] Texts = BuildTexts();
    private int shownKmh = -1;
    private int shownHeight = -2;

    public PlayArea? Level;

    public Text? Label;

    /// <summary>The speed shown, km/h.</summary>
    public int Kmh { get; private set; }

    /// <summary>The height above the ground shown in flight, metres; -1 on the ground.</summary>
    public int HeightMetres { get; private set; } = -1;

    protected override void Update()
    {
        if (Label is null || Level?.CarControl is not { } car)
        {
            return;
        }

        var flying = Level.DM is { IsFlyCar: true };
        var kmh = flying ? Level.DM!.moveSkySpeed * 3.6f : car.Speed;
        Kmh = Math.Clamp((int)MathF.Round(kmh), 0, Texts.Length - 1);
        HeightMetres = flying ? HeightAboveGround(Level.DM!) : -1;
        if (Kmh == shownKmh && HeightMetres == shownHeight)
        {
            return;
        }

        shownKmh = Kmh;
        shownHeight = HeightMetres;
        Label.Value = HeightMetres < 0
            ? Texts[Kmh]
            : Texts[Kmh] + " · " + HeightMetres.ToString(CultureInfo.InvariantCulture) + " m up";
    }

    /// <summary>Whole metres from the car down to whatever solid lies under it.</summary>
    private int HeightAboveGround(DriveMe vehicle)
    {
        var from = vehicle.Transform.Position;
        var found = Game.Physics.Raycast(from, -Vector3.UnitY, out var hit, DeepestLook, ignore: vehicle.Rigid);
        return (int)MathF.Round(found ? hit.Distance : DeepestLook);
    }

    private static string[] BuildTexts()
    {
        var texts = new string[1000];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        }

        return texts;
    }
}
