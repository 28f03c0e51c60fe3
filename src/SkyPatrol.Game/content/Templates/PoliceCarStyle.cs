using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The look of one police car: livery colours and the proportions of its body and cabin (metres,
/// car frame: x right, y up from the road, z ahead). All three cars share one chassis, so they drive
/// and fly alike; only the look differs.
/// </summary>
/// <param name="Body">main paint (bonnet, boot, roof)</param>
/// <param name="Doors">door panels</param>
/// <param name="Lettering">the "POLICE" letters on both sides</param>
/// <param name="Stripe">the band along the sides and the wing tips</param>
/// <param name="BeltLine">height of the top of the lower body</param>
/// <param name="RoofHeight">height of the roof</param>
/// <param name="CabinLength">length of the cabin along z</param>
/// <param name="CabinOffset">where the cabin's centre sits along z</param>
/// <param name="Spoiler">a rear spoiler on the boot</param>
public sealed record PoliceCarStyle(
    Color32 Body,
    Color32 Doors,
    Color32 Lettering,
    Color32 Stripe,
    float BeltLine,
    float RoofHeight,
    float CabinLength,
    float CabinOffset,
    bool Spoiler)
{
    /// <summary>Car 0: a white saloon with black doors and blue letters.</summary>
    public static readonly PoliceCarStyle Saloon = new(
        Body: new Color32(240, 242, 245),
        Doors: new Color32(24, 26, 30),
        Lettering: new Color32(250, 250, 250),
        Stripe: new Color32(20, 70, 190),
        BeltLine: 1.02f,
        RoofHeight: 1.5f,
        CabinLength: 2.2f,
        CabinOffset: -0.2f,
        Spoiler: false);

    /// <summary>Car 1: a tall black utility car with white doors and black letters.</summary>
    public static readonly PoliceCarStyle Utility = new(
        Body: new Color32(22, 24, 28),
        Doors: new Color32(238, 240, 242),
        Lettering: new Color32(16, 30, 90),
        Stripe: new Color32(236, 190, 20),
        BeltLine: 1.12f,
        RoofHeight: 1.78f,
        CabinLength: 2.9f,
        CabinOffset: -0.45f,
        Spoiler: false);

    /// <summary>Car 2: a low blue interceptor with a white band, white letters and a spoiler.</summary>
    public static readonly PoliceCarStyle Interceptor = new(
        Body: new Color32(18, 60, 170),
        Doors: new Color32(18, 60, 170),
        Lettering: new Color32(255, 255, 255),
        Stripe: new Color32(245, 245, 245),
        BeltLine: 0.95f,
        RoofHeight: 1.36f,
        CabinLength: 1.8f,
        CabinOffset: -0.35f,
        Spoiler: true);

    /// <summary>The cars by number, as the templates "Police_Car_0" to "Police_Car_2" use them.</summary>
    public static IReadOnlyList<PoliceCarStyle> ByNumber { get; } = [Saloon, Utility, Interceptor];
}
