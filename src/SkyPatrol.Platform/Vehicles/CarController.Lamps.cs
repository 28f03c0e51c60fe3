namespace SkyPatrol.Platform.Vehicles;

public sealed partial class CarController
{
    private int indicatorsOn;

    /// <summary>
    /// Indicator lamps: 0 off, 1 left indicator, 2 right indicator, 3 the light bar flashing red and
    /// blue (the police lights). The lamp states below follow it every frame.
    /// </summary>
    public int IndicatorsOn
    {
        get => indicatorsOn;
        set => indicatorsOn = Math.Clamp(value, 0, 3);
    }

    /// <summary>Flashes per second of the lamps.</summary>
    public float FlashRate { get; set; } = 2f;

    public bool LeftIndicatorLit { get; private set; }

    public bool RightIndicatorLit { get; private set; }

    /// <summary>The red half of the light bar is lit (it alternates with the blue half).</summary>
    public bool LightBarRedLit { get; private set; }

    public bool LightBarBlueLit { get; private set; }

    private void UpdateLamps()
    {
        var phase = (Game.Time.TimeExact * FlashRate) % 1.0;
        var firstHalf = phase < 0.5;
        LeftIndicatorLit = indicatorsOn == 1 && firstHalf;
        RightIndicatorLit = indicatorsOn == 2 && firstHalf;
        LightBarRedLit = indicatorsOn == 3 && firstHalf;
        LightBarBlueLit = indicatorsOn == 3 && !firstHalf;
    }
}
