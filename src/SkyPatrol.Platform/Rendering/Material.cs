namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// How a mesh's surface is drawn: its colour multiplies the vertex colours; an alpha below 255 blends it;
/// <see cref="Emissive"/> is added after lighting (lamps, screens); an <see cref="Unlit"/> material ignores
/// the sun and fog-free shading and shows its colour as it is.
/// </summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;

    public Color32 Color { get; set; } = Color32.White;

    public Color32 Emissive { get; set; } = Color32.Black;

    public bool Unlit { get; set; }

    /// <summary>Scenery that the scene's see-through volumes fade (never the vehicles).</summary>
    public bool Fades { get; set; }

    public bool IsTransparent => Color.A < 255;

    public Material Clone(string? name = null) => new(name ?? Name) { Color = Color, Emissive = Emissive, Unlit = Unlit, Fades = Fades };

    public override string ToString() => Name;
}
