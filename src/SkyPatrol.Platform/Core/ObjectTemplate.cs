using System.Numerics;

namespace SkyPatrol.Platform.Core;

/// <summary>
/// A recipe for an object tree, registered by name (what an editor would store as a prefab).
/// <see cref="Build"/> creates the tree; instances are named after the template plus "(Clone)".
/// </summary>
public sealed class ObjectTemplate(string name, Func<GameInstance, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Creates the tree; called inside a build scope, so creation calls run once it is complete.</summary>
    public Func<GameInstance, GameObject> Build { get; } = build;
}

/// <summary>The templates of one game instance, by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    public void Register(ObjectTemplate template) => templates[template.Name] = template;

    public void Register(string name, Func<GameInstance, GameObject> build) => Register(new ObjectTemplate(name, build));

    /// <summary>The template of that name, or null (the game's resource lookup).</summary>
    public ObjectTemplate? Load(string name) => templates.GetValueOrDefault(name);

    public bool Contains(string name) => templates.ContainsKey(name);

    public IEnumerable<string> Names => templates.Keys;
}

/// <summary>Where a new instance goes.</summary>
public readonly record struct Placement(Vector3 Position, Quaternion Rotation, Transform? Parent = null);
