using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Curbline.Platform;

/// <summary>Copies an object hierarchy with its components. Public fields and [SerializeField] fields are
/// carried over (arrays and lists copied, [Serializable] plain classes deep-copied, assets shared); a
/// reference to an object or component inside the copied hierarchy points to its copy, a reference outside
/// it is kept. Private state starts as the component's constructor leaves it. The copy's creation steps
/// run after all its fields are set, so a field written on the template just before copying is seen.</summary>
public sealed class TemplateCopy
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private TemplateCopy() { }

    internal static GameObject Copy(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Place(Build(original), original, position, rotation, parent);

    /// <summary>The finished copy, held in the staging scene: nothing of it runs yet.</summary>
    internal static GameObject Build(GameObject original)
    {
        var rt = GameRuntime.Current;
        var tc = new TemplateCopy();
        GameObject root;
        using (rt.BuildInto(rt.StagingScene))
        {
            root = tc.CloneHierarchy(original, null);
            foreach (var (src, dst) in tc.PairsOfComponents()) tc.CopyFields(src, dst);
        }
        return root;
    }

    /// <summary>Moves a copy from the staging scene to its scene, which runs its creation steps.</summary>
    internal static GameObject Place(GameObject root, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var rt = GameRuntime.Current;
        if (position.HasValue || rotation.HasValue)
        {
            root.Transform.SetPositionAndRotation(position ?? original.Transform.Position, rotation ?? original.Transform.Rotation);
        }
        else if (!original.IsTemplate)
        {
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }
        rt.StagingScene.RemoveRoot(root);
        var target = parent?.GameObject.Scene ?? rt.CurrentBuildScene;
        if (target.IsTemplateStore) target = rt.ActiveScene;
        if (parent is not null)
        {
            var pose = (root.Transform.Position, root.Transform.Rotation);
            root.Transform.SetParentForCopy(parent);
            if (position.HasValue || rotation.HasValue) root.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        }
        else
        {
            target.AddRoot(root);
        }
        root.MoveToScene(target);
        return root;
    }

    private IEnumerable<(Component, Component)> PairsOfComponents()
    {
        foreach (var kv in map)
            if (kv.Key is Component src && src is not Transform) yield return (src, (Component)kv.Value);
    }

    private GameObject CloneHierarchy(GameObject src, Transform? parent)
    {
        var go = new GameObject(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        go.Transform.CopyLocalPose(src.Transform);
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Enabled = c.Enabled;
            go.AddComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.children) CloneHierarchy(child.GameObject, go.Transform);
        return go;
    }

    private void CopyFields(Component src, Component dst)
    {
        foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType));
        dst.CopyFrom(src, this);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                }
            }
            fields = list.ToArray();
            fieldCache[type] = fields;
            return fields;
        }
    }

    /// <summary>The copy of a value for the copied hierarchy: remapped references, fresh arrays and lists.</summary>
    public object? CopyValue(object? value, Type declared)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Asset: return value;
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), elem), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elem = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, elem));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || type.IsPrimitive || type.IsEnum || value is Delegate) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType));
            return copy;
        }
        return value;
    }

    /// <summary>The copy of an object or component of the copied hierarchy, or the original when it lies outside.</summary>
    public T Remap<T>(T original) where T : class => original is not null && map.TryGetValue(original, out var m) ? (T)m : original!;
}
