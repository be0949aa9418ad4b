using System.Collections.Concurrent;
using System.Reflection;

namespace Curbline.Platform;

/// <summary>Calls a component's method by name, as buttons in level data do: with an int argument when
/// one is bound, else without. Methods are looked up once per type and name and cached.</summary>
public static class MethodBinding
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> cache = new();

    /// <summary>Finds <paramref name="name"/> on <paramref name="type"/> taking one <paramref name="argType"/>
    /// (or nothing when null), searching base classes too.</summary>
    public static MethodInfo? Find(Type type, string name, Type? argType) =>
        cache.GetOrAdd((type, name, argType), static key =>
        {
            var (t, n, a) = key;
            Type[] sig = a is null ? Type.EmptyTypes : [a];
            for (var x = t; x is not null; x = x.BaseType)
            {
                var m = x.GetMethod(n, Flags | BindingFlags.DeclaredOnly, binder: null, sig, modifiers: null);
                if (m is not null) return m;
            }
            return null;
        });

    /// <summary>Invokes the bound method; logs a clear error and returns false when the target or method is
    /// missing. An argument-taking method is preferred when an argument is bound, and the other form is the
    /// fallback (a parameterless method ignores the argument, an int method gets 0).</summary>
    public static bool Invoke(Component? target, string? method, bool hasArgument, int argument, string who)
    {
        if (string.IsNullOrEmpty(method)) return false;
        if (!target.IsAlive())
        {
            Log.Error($"{who}: no target for method '{method}'.");
            return false;
        }
        var type = target.GetType();
        var withInt = Find(type, method, typeof(int));
        var without = Find(type, method, null);
        MethodInfo? m = hasArgument ? withInt ?? without : without ?? withInt;
        if (m is null)
        {
            Log.Error($"{who}: {type.Name} has no method '{method}'{(hasArgument ? $" taking an int ({argument})" : "")}.");
            return false;
        }
        object?[]? args = m.GetParameters().Length == 1 ? [hasArgument ? argument : 0] : null;
        Call(target, m, args);
        return true;
    }

    /// <summary>Invokes a method with one float (slider changes); logs when missing.</summary>
    public static bool InvokeFloat(Component? target, string? method, float value, string who)
    {
        if (string.IsNullOrEmpty(method)) return false;
        if (!target.IsAlive())
        {
            Log.Error($"{who}: no target for method '{method}'.");
            return false;
        }
        var type = target.GetType();
        var m = Find(type, method, typeof(float)) ?? Find(type, method, null);
        if (m is null)
        {
            Log.Error($"{who}: {type.Name} has no method '{method}' taking a float.");
            return false;
        }
        Call(target, m, m.GetParameters().Length == 1 ? [value] : null);
        return true;
    }

    private static void Call(Component target, MethodInfo m, object?[]? args)
    {
        try
        {
            m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Report the game's own exception as the engine reports failing callbacks.
            Log.Error($"{e.InnerException.GetType().Name} in {target.GetType().Name}.{m.Name}: {e.InnerException.Message}\n{e.InnerException.StackTrace}");
        }
    }
}
