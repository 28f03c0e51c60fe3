using System.Reflection;
using System.Runtime.CompilerServices;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// Compiles the game's code ahead of its first call, on a background thread of low priority while the
/// boot scene counts and the player is in the menus: the level's components, the physics engine and
/// the platform would otherwise be compiled in the level's first frames. Only compiles; nothing runs.
/// Methods the runtime cannot compile on their own (open generics, abstract or external ones) are left
/// to their first call.
/// </summary>
internal static class CodeWarmup
{
    /// <summary>Starts the compiling; returns at once.</summary>
    public static void Start(GameLog log, params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var count = Compile(assemblies);
            ReadyCulture();
            log.Info($"Code compiled ahead of its first call: {count} methods in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds:0.00} s.");
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    /// <summary>
    /// Has the runtime load the player's culture rules the game uses (lower-casing, numbers, dates), whose
    /// first use costs some 10 ms: otherwise paid by the catalogue sync and the menu's first frame.
    /// </summary>
    internal static void ReadyCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        _ = "Game Name".ToLower(culture);
        _ = float.TryParse("1,234.5", System.Globalization.NumberStyles.Float | System.Globalization.NumberStyles.AllowThousands, culture, out _);
        _ = DateTime.TryParse(new DateTime(2026, 12, 26).ToString("d", culture), culture, System.Globalization.DateTimeStyles.None, out _);
    }

    /// <summary>The game's assemblies and the ones they call into that are not the runtime's own.</summary>
    public static Assembly[] GameAssemblies(params Assembly[] roots)
    {
        var found = new Dictionary<string, Assembly>();
        foreach (var root in roots)
        {
            found[root.GetName().Name!] = root;
            foreach (var name in root.GetReferencedAssemblies())
            {
                if (name.Name is { } n && (n.StartsWith("SkyPatrol", StringComparison.Ordinal) || n.StartsWith("Jitter2", StringComparison.Ordinal)) && !found.ContainsKey(n))
                {
                    found[n] = Assembly.Load(name);
                }
            }
        }

        return [.. found.Values];
    }

    /// <summary>Compiles every method it can in the assemblies; the number compiled.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = [.. ex.Types.OfType<Type>()];
            }

            compiled += Compile(types);
        }

        return compiled;
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles every method and constructor of the types that it can, then those of the generic
    /// collections and other generic types their fields hold over value types (a set of pairs of
    /// numbers, say): nobody compiled those ahead, as the runtime's own code is shared only between
    /// instantiations over reference types. The number compiled.
    /// </summary>
    public static int Compile(IEnumerable<Type> types)
    {
        var compiled = 0;
        var held = new HashSet<Type>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            compiled += CompileDeclared(type, instantiation: null);
            foreach (var field in type.GetFields(All))
            {
                if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } f && f.GenericTypeArguments.Any(a => a.IsValueType))
                {
                    held.Add(f);
                }
            }
        }

        foreach (var type in held)
        {
            compiled += CompileDeclared(type, [.. type.GenericTypeArguments.Select(a => a.TypeHandle)]);
        }

        return compiled;
    }

    private static int CompileDeclared(Type type, RuntimeTypeHandle[]? instantiation)
    {
        var compiled = 0;
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (!Compilable(method))
            {
                continue;
            }

            try
            {
                if (instantiation is null)
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                else
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                }

                compiled++;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Left to its first call, which meets the same problem where the game can tell it.
            }
        }

        return compiled;
    }

    // Open generics, abstract, external and runtime-made methods have no body of their own to compile,
    // and a type's static constructor is left to run when the type is first used, as it would.
    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract
        && !method.ContainsGenericParameters
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && method is not ConstructorInfo { IsStatic: true };
}
