using System.Reflection;

namespace Curbline.Platform;

/// <summary>Calls a component's method by name, as buttons in level data do: with an int argument when
/// one is bound, else without. Methods are looked up once per type and name and cached.</summary>
public static class MethodBinding
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    // Per type and name, what each argument type found. Keyed by reference types only: the runtime ships the
    // shared code of such a dictionary compiled, where a struct key's would be compiled on the first click.
    private static readonly Dictionary<Type, Dictionary<string, Found>> cache = new();

    private sealed class Found(Type? arg, MethodInfo? method, Found? next)
    {
        public readonly Type? Arg = arg;
        public readonly MethodInfo? Method = method;
        public readonly Found? Next = next;
    }

    /// <summary>Finds <paramref name="name"/> on <paramref name="type"/> taking one <paramref name="argType"/>
    /// (or nothing when null), searching base classes too.</summary>
    public static MethodInfo? Find(Type type, string name, Type? argType)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var byName)) cache[type] = byName = new Dictionary<string, Found>();
            byName.TryGetValue(name, out var first);
            for (var f = first; f is not null; f = f.Next)
                if (f.Arg == argType) return f.Method;
            var m = Look(type, name, argType);
            byName[name] = new Found(argType, m, first);
            return m;
        }
    }

    private static MethodInfo? Look(Type t, string name, Type? argType)
    {
        Type[] sig = argType is null ? Type.EmptyTypes : [argType];
        for (var x = t; x is not null; x = x.BaseType)
        {
            var m = x.GetMethod(name, Flags | BindingFlags.DeclaredOnly, binder: null, sig, modifiers: null);
            if (m is not null) return m;
        }
        return null;
    }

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
