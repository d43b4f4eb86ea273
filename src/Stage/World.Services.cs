namespace Stage;

public static partial class World
{
    // Keyed by the exact type asked for; a service belongs to the world it was provided in.
    private static readonly Dictionary<Type, object> Services = new();

    /// <summary>Makes <paramref name="service"/> this world's <typeparamref name="T"/>, in place of any before it, until the world starts over.</summary>
    public static void Provide<T>(T service)
        where T : class => Services[typeof(T)] = service;

    /// <summary>This world's <typeparamref name="T"/>, or null when none was provided.</summary>
    public static T? Service<T>()
        where T : class => Services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>This world's <typeparamref name="T"/>, made and provided on the first ask when none was.</summary>
    public static T Shared<T>()
        where T : class, new()
    {
        if (Services.TryGetValue(typeof(T), out var service))
        {
            return (T)service;
        }

        var made = new T();
        Services[typeof(T)] = made;
        return made;
    }

    /// <summary>Takes <paramref name="service"/> back, if it is still this world's <typeparamref name="T"/>.</summary>
    public static void Withdraw<T>(T service)
        where T : class
    {
        if (Services.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service))
        {
            Services.Remove(typeof(T));
        }
    }
}
