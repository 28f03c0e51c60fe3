namespace SkyPatrol.Platform.Scenes;

/// <summary>A loaded scene: its name and settings. Objects point at their scene.</summary>
public sealed class Scene(string name, bool persistent = false)
{
    public string Name { get; } = name;

    /// <summary>The hidden scene holding objects that survive loads.</summary>
    public bool IsPersistentScene { get; } = persistent;

    /// <summary>Sky, fog and ambient light the renderer reads.</summary>
    public Rendering.RenderSettings Render { get; } = new();

    /// <summary>Incremented for every load, so a reload of the same name is a new scene.</summary>
    public int LoadIndex { get; init; }

    public override string ToString() => Name;
}
