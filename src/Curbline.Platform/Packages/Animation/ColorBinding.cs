using System.Collections.Concurrent;
using System.Reflection;

namespace Curbline.Platform;

/// <summary>Reads and writes the colour of an object for colour curves and fades: the first component with a
/// settable <c>Color</c> property (texts, images, lights), else one whose <c>Material</c> has a <c>Color</c>.</summary>
internal static class ColorBinding
{
    private sealed record Accessor(PropertyInfo? Holder, PropertyInfo Color);

    private static readonly ConcurrentDictionary<Type, Accessor?> cache = new();

    public static bool TryGet(GameObject go, out Color color)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            var a = Find(c.GetType());
            if (a is null) continue;
            var holder = a.Holder is null ? c : a.Holder.GetValue(c);
            if (holder is null) continue;
            color = (Color)a.Color.GetValue(holder)!;
            return true;
        }
        color = default;
        return false;
    }

    public static bool TrySet(GameObject go, Color color)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            var a = Find(c.GetType());
            if (a is null) continue;
            var holder = a.Holder is null ? c : a.Holder.GetValue(c);
            if (holder is null) continue;
            a.Color.SetValue(holder, color);
            return true;
        }
        return false;
    }

    private static Accessor? Find(Type type) => cache.GetOrAdd(type, static t =>
    {
        if (t == typeof(Transform)) return null;
        var direct = ColorProperty(t);
        if (direct is not null) return new Accessor(null, direct);
        var material = t.GetProperty("Material", BindingFlags.Public | BindingFlags.Instance);
        if (material is not null && material.CanRead)
        {
            var inner = ColorProperty(material.PropertyType);
            if (inner is not null) return new Accessor(material, inner);
        }
        return null;
    });

    private static PropertyInfo? ColorProperty(Type t)
    {
        var p = t.GetProperty("Color", BindingFlags.Public | BindingFlags.Instance);
        return p is not null && p.PropertyType == typeof(Color) && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 ? p : null;
    }
}
