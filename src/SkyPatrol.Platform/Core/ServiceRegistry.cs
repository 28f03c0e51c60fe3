namespace SkyPatrol.Platform.Core;

/// <summary>Services by type (settings, SDK stand-ins) that the program registers for the game's components.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Forgets the service of the type; false when there was none.</summary>
    public bool Remove<T>() where T : class => services.Remove(typeof(T));

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} registered.");
}
