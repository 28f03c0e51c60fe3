using System.Runtime.CompilerServices;

namespace SkyPatrol.Platform.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Data components (colliders, meshes, texts)
/// derive from this directly; components with a lifecycle derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    // The object's transform, which never changes: kept here so that reaching it is one step, not two
    // (the traffic's wheels and cars reach theirs many times a step).
    private Transform? transform;

    // The object's game, which never changes either, and a copy of whether the object is active in the
    // hierarchy: the per-frame calls ask both of every behaviour, and reaching into each object for them
    // cost a cache line a behaviour.
    private GameInstance? game;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => gameObject ?? NotAttached();
    }

    public Transform Transform
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => transform ?? NotAttached().Transform;
    }

    /// <summary>The kept transform, or null before the component is attached (for hints that must not throw).</summary>
    internal Transform? TransformOrNull => transform;

    /// <summary>The game instance that owns the object: time, scenes, finding objects, saved state, input.</summary>
    public GameInstance Game
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => game ?? NotAttached().Game;
    }

    /// <summary>The object's <see cref="GameObject.ActiveInHierarchy"/>, kept in step with it.</summary>
    internal bool HierarchyActive { get; set; }

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>True once the component or its object has been destroyed (end of frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        transform = owner.Transform;
        game = owner.Game;
        HierarchyActive = owner.ActiveInHierarchy;
    }

    /// <summary>Called when the component is attached, before any lifecycle call.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component leaves the game (its own destroy or its object's).</summary>
    internal virtual void OnDetached()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    // Kept out of the getter so the getter stays small enough to inline: it runs thousands of times a frame.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
