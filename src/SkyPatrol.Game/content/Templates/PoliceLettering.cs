using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>The word "POLICE" in blocky letters (3 × 5 squares each), laid on a car's side as thin boxes.</summary>
internal static class PoliceLettering
{
    public const string Word = "POLICE";

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['P'] = ["###", "#.#", "###", "#..", "#.."],
        ['O'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['I'] = ["###", ".#.", ".#.", ".#.", "###"],
        ['C'] = ["###", "#..", "#..", "#..", "###"],
        ['E'] = ["###", "#..", "##.", "#..", "###"],
    };

    /// <summary>Length of the word along the car for a square of <paramref name="pixel"/> metres.</summary>
    public static float Length(float pixel) => ((Word.Length * 4) - 1) * pixel;

    /// <summary>
    /// Adds the word on the side at <paramref name="x"/> (negative: the left side, read front to back;
    /// positive: the right side, read back to front), centred at <paramref name="centerZ"/>, its letters
    /// rising from <paramref name="bottom"/>.
    /// </summary>
    public static void Add(MeshBuilder b, float x, float centerZ, float bottom, float pixel)
    {
        // Seen from the left the car's front is on the reader's left; from the right, its back.
        var readDir = x < 0f ? -1f : 1f;
        var start = centerZ - (readDir * Length(pixel) * 0.5f);
        var size = new Vector3(0.012f, pixel, pixel);
        for (var letter = 0; letter < Word.Length; letter++)
        {
            var rows = Glyphs[Word[letter]];
            for (var row = 0; row < rows.Length; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    if (rows[row][col] != '#')
                    {
                        continue;
                    }

                    var along = ((letter * 4) + col + 0.5f) * pixel;
                    var up = bottom + ((rows.Length - row - 0.5f) * pixel);
                    b.AddBox(new Vector3(x, up, start + (readDir * along)), size);
                }
            }
        }
    }
}
