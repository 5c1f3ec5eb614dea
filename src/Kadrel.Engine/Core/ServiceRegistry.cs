namespace Kadrel.Engine.Core;

/// <summary>
/// Objects the running game hangs on its engine, one of each type, so everything the game reaches
/// beyond the engine belongs to one game rather than to a static slot. Asking for one that was
/// never given fails at once, naming the type.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>Gives the engine <paramref name="service"/>, replacing any earlier one of the same type.</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    public T Get<T>()
        where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}: the game was not set up on it.");

    public T? TryGet<T>()
        where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
