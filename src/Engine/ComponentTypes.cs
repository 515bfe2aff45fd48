namespace Lumaris.Engine;

/// <summary>
/// The allow-list of behaviour types that template data may name. Every assembly registers its own
/// components (the engine registers none of the game's); data that names a type missing here is refused.
/// Registrations are process-wide and survive engine resets.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> byName = new Dictionary<string, Type>(StringComparer.Ordinal);
    private static readonly object gate = new object();

    /// <summary>Allows T under <paramref name="name"/> (default: the type's simple name). Registering the same pair again is harmless.</summary>
    public static void Register<T>(string name = null) where T : Behaviour, new() => Register(typeof(T), name);

    public static void Register(Type type, string name = null)
    {
        if (type == null) throw new ArgumentNullException(nameof(type));
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"ComponentTypes: {type.Name} must be a concrete behaviour with a parameterless constructor", nameof(type));
        name ??= type.Name;
        lock (gate)
        {
            if (byName.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"ComponentTypes: the name '{name}' is already taken by {existing.FullName}");
            byName[name] = type;
        }
    }

    /// <summary>The type allowed under that name, or null.</summary>
    public static Type Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (gate) return byName.TryGetValue(name, out var t) ? t : null;
    }

    public static bool IsAllowed(string name) => Resolve(name) != null;

    /// <summary>The registered names, in ordinal order.</summary>
    public static string[] Names
    {
        get
        {
            lock (gate)
            {
                var names = byName.Keys.ToArray();
                Array.Sort(names, StringComparer.Ordinal);
                return names;
            }
        }
    }

    /// <summary>The name data uses for a type, or null when it is not allowed.</summary>
    public static string NameOf(Type type)
    {
        lock (gate)
        {
            foreach (var kv in byName) if (kv.Value == type) return kv.Key;
        }
        return null;
    }
}
