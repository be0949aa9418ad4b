using System.Collections.Concurrent;
using System.Reflection;

namespace Curbline.Platform;

/// <summary>Reads and writes the colour of an object for colour curves and fades: the first component with a
/// settable <c>Color</c> property (texts, images, lights), else one whose <c>Material</c> has a <c>Color</c>.
/// The properties are found once per type and called through typed delegates, so a fade running every frame
/// neither boxes the colour nor makes garbage.</summary>
internal static class ColorBinding
{
    private sealed record Accessor(Func<object, object?>? Holder, Func<object, Color> Get, Action<object, Color> Set);

    private static readonly ConcurrentDictionary<Type, Accessor?> cache = new();

    public static bool TryGet(GameObject go, out Color color)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var a = Find(c.GetType());
            if (a is null) continue;
            var holder = a.Holder is null ? c : a.Holder(c);
            if (holder is null) continue;
            color = a.Get(holder);
            return true;
        }
        color = default;
        return false;
    }

    /// <summary>Makes the accessors for the components of <paramref name="go"/> ahead of their first use.</summary>
    public static void Prepare(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Find(comps[i].GetType());
    }

    public static bool TrySet(GameObject go, Color color)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var a = Find(c.GetType());
            if (a is null) continue;
            var holder = a.Holder is null ? c : a.Holder(c);
            if (holder is null) continue;
            a.Set(holder, color);
            return true;
        }
        return false;
    }

    private static Accessor? Find(Type type) => cache.GetOrAdd(type, static t =>
    {
        if (t == typeof(Transform)) return null;
        var direct = ColorProperty(t);
        if (direct is not null) return Make(null, t, direct);
        var material = t.GetProperty("Material", BindingFlags.Public | BindingFlags.Instance);
        if (material is not null && material.CanRead)
        {
            var inner = ColorProperty(material.PropertyType);
            if (inner is not null) return Make(material, material.PropertyType, inner);
        }
        return null;
    });

    private static PropertyInfo? ColorProperty(Type t)
    {
        var p = t.GetProperty("Color", BindingFlags.Public | BindingFlags.Instance);
        return p is not null && p.PropertyType == typeof(Color) && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 ? p : null;
    }

    /// <summary>Typed delegates for the properties where the types are classes; plain reflection otherwise.</summary>
    private static Accessor Make(PropertyInfo? holder, Type colored, PropertyInfo color)
    {
        bool typed = !colored.IsValueType && (holder is null || !holder.PropertyType.IsValueType);
        if (typed)
        {
            try
            {
                var owner = holder?.ReflectedType ?? colored;
                var get = (Func<object, Color>)Generic(nameof(Getter), colored).Invoke(null, [color])!;
                var set = (Action<object, Color>)Generic(nameof(Setter), colored).Invoke(null, [color])!;
                var hold = holder is null ? null : (Func<object, object?>)Generic(nameof(HolderGetter), owner).Invoke(null, [holder])!;
                return new Accessor(hold, get, set);
            }
            catch (TargetInvocationException) { } // an accessor a delegate cannot bind to: reflection below
        }
        return new Accessor(holder is null ? null : o => holder.GetValue(o), o => (Color)color.GetValue(o)!, (o, c) => color.SetValue(o, c));
    }

    private static MethodInfo Generic(string name, Type t) =>
        typeof(ColorBinding).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);

    private static Func<object, Color> Getter<T>(PropertyInfo p) where T : class
    {
        var get = p.GetGetMethod(true)!.CreateDelegate<Func<T, Color>>();
        return o => get((T)o);
    }

    private static Action<object, Color> Setter<T>(PropertyInfo p) where T : class
    {
        var set = p.GetSetMethod(true)!.CreateDelegate<Action<T, Color>>();
        return (o, c) => set((T)o, c);
    }

    private static Func<object, object?> HolderGetter<T>(PropertyInfo p) where T : class
    {
        var get = p.GetGetMethod(true)!.CreateDelegate<Func<T, object?>>();
        return o => get((T)o);
    }
}
