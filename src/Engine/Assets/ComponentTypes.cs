using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>
/// Finds component types by name among the loaded assemblies that build on the engine (the engine itself,
/// the game, test assemblies). A short name must be unique; the full name ("Namespace.Type") always works.
/// The map is built once and rebuilt only when another assembly is loaded. Safe from any thread.
/// </summary>
public static class ComponentTypes
{
    // The map and the count of assembly loads it was built after. No lock is held while the map is built:
    // reflecting over an assembly's types can load another assembly, and a load that waited for a lock taken
    // here (as the load handler once did) deadlocked with a build waiting for that very load.
    sealed record Built(int Loads, Dictionary<string, Type[]> ByName);

    static Built? s_Built;
    static int s_Loads;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref s_Loads);
    }

    /// <summary>The concrete component type of that name, or none with the reason in <paramref name="problem"/>.</summary>
    public static Type? Find(string? name, out string? problem)
    {
        TryFind(name, out var type, out problem);
        return type;
    }

    /// <summary>As <see cref="Find"/>: true with the type, or false with the reason.</summary>
    public static bool TryFind(string? name, [NotNullWhen(true)] out Type? type, [NotNullWhen(false)] out string? problem)
    {
        type = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "a component needs a type name";
            return false;
        }
        var map = Map();
        if (!map.TryGetValue(name, out var types))
        {
            problem = $"unknown component type '{name}'";
            return false;
        }
        if (types.Length > 1)
        {
            problem = $"component type '{name}' is ambiguous: " + string.Join(", ", types.Select(t => t.FullName)) + "; write the full name";
            return false;
        }
        type = types[0];
        return true;
    }

    static Dictionary<string, Type[]> Map()
    {
        while (true)
        {
            int loads = Volatile.Read(ref s_Loads);
            var built = Volatile.Read(ref s_Built);
            if (built != null && built.Loads == loads) return built.ByName;
            var map = Build();
            Volatile.Write(ref s_Built, new Built(loads, map));
            // An assembly that came in while the map was built may hold components: build again.
            if (Volatile.Read(ref s_Loads) == loads) return map;
        }
    }

    static Dictionary<string, Type[]> Build()
    {
        var lists = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        string? engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
                Add(lists, t.Name, t);
                if (t.FullName != null && t.FullName != t.Name) Add(lists, t.FullName.Replace('+', '.'), t);
            }
        }
        return lists.ToDictionary(kv => kv.Key, kv => kv.Value.Distinct().ToArray(), StringComparer.Ordinal);
    }

    static void Add(Dictionary<string, List<Type>> lists, string key, Type t)
    {
        if (!lists.TryGetValue(key, out var l)) lists[key] = l = new List<Type>(1);
        l.Add(t);
    }

    static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
        catch { return Array.Empty<Type>(); }
    }
}
