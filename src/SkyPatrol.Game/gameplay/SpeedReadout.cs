/*
 * Each frame rounds the car's speed to a whole number and writes the matching ready-made string to
 * the label, so no text is built while driving.
 */
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Game.Gameplay;

/// <summary>Shows the car's speed in km/h; the text changes only when the whole number does.</summary>
public sealed class SpeedReadout : Behaviour
{
    private static readonly string[] Texts = BuildTexts();
    /// <summary>
    /// Lies outside the table's indexes, so the first reading is written even at 0 km/h.
    /// </summary>
    private int shown = -1;

    public PlayArea? Level;

    public Text? Label;

    protected override void Update()
    {
        if (Label is null || Level?.CarControl is not { } car)
        {
            return;
        }

        // Keeps the index inside the table: -3 shows 0, 1200 shows 999.
        var kmh = Math.Clamp((int)MathF.Round(car.Speed), 0, Texts.Length - 1);
        if (kmh != shown)
        {
            shown = kmh;
            Label.Value = Texts[kmh];
        }
    }

    private static string[] BuildTexts()
    {
        var texts = new string[1000];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        }

        return texts;
    }
}
