namespace Ambulans.Engine;

/// <summary>
/// Services the game adds to one engine (stand-ins for outside platforms such as an ad network),
/// one object per type. They live as long as the engine, across scene loads, and never in statics,
/// so engines side by side in tests keep apart.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The service of type <typeparamref name="T"/>, created by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was added.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds or replaces the service of type <typeparamref name="T"/> (set-up code, before it is used).</summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
}
