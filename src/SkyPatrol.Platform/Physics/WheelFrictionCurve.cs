namespace SkyPatrol.Platform.Physics;

/// <summary>
/// How much grip a tyre has for a given slip speed (metres per second): the full
/// <see cref="ExtremumValue"/> up to <see cref="ExtremumSlip"/> (so a wheel at rest holds), then
/// falling linearly to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and beyond
/// (a sliding tyre grips less). The value, times <see cref="Stiffness"/>, multiplies the wheel's load.
/// </summary>
public readonly record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    /// <summary>Road tyres along the rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(1.5f, 1.1f, 6f, 0.8f, 1f);

    /// <summary>Road tyres across the rolling direction.</summary>
    public static WheelFrictionCurve DefaultSideways => new(1.5f, 1.2f, 6f, 0.85f, 1f);

    /// <summary>The grip coefficient for a slip speed (either sign).</summary>
    public float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= ExtremumSlip)
        {
            value = ExtremumValue;
        }
        else if (slip >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip)
        {
            value = AsymptoteValue;
        }
        else
        {
            var t = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }

        return value * Stiffness;
    }
}
