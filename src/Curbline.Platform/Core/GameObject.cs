using System.Numerics;

namespace Curbline.Platform;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and the components attached to it.
/// Objects belong to a scene; objects of scenes that are not running (templates, scenes still being built)
/// hold their components without calling them.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string name;
    private string tag = Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal readonly List<Component> components = new(4);
    internal Scene scene;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        scene = parent?.GameObject.scene ?? GameRuntime.Current.CurrentBuildScene;
        var t = new Transform();
        t.Attach(this);
        components.Add(t);
        Transform = t;
        if (parent is null)
        {
            scene.AddRoot(this);
        }
        else
        {
            t.SetParentForCopy(parent);
            activeInHierarchy = parent.GameObject.activeInHierarchy;
        }
        if (scene.IsLive) scene.Runtime.RegisterObject(this);
    }

    public Transform Transform { get; }
    public Scene Scene => scene;
    internal GameRuntime? Runtime => scene.Runtime;

    public override string Name { get => name; set => name = value ?? ""; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= Untagged;
            if (tag == value) return;
            bool live = scene.IsLive && !destroyed;
            if (live) scene.Runtime.UnindexTag(this);
            tag = value;
            if (live) scene.Runtime.IndexTag(this);
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Layer number (0 to 31); <see cref="Layers"/> maps names.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // Counted, so the physics reads the layers again only after one changed.
            if (Runtime is { } rt) Interlocked.Increment(ref rt.layerChanges);
        }
    }

    private int layer;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (scene.IsLive && !destroyed)
        {
            if (now) scene.Runtime.OnObjectActivated(this);
            else scene.Runtime.OnObjectDeactivated(this);
        }
        foreach (var c in Transform.children) c.GameObject.RefreshActive();
    }

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        bool wasLive = scene.IsLive;
        scene = target;
        foreach (var c in Transform.children) c.GameObject.MoveToScene(target);
        if (!wasLive && target.IsLive) target.Runtime.ActivateHierarchyFromSceneChange(this);
    }

    // --- components ----------------------------------------------------------------------------
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A scene object has exactly one transform.");
        c.Attach(this);
        components.Add(c);
        // Which callbacks the type has is read once per type by reflection: read it as the component is added
        // (while a scene is built), not when an object hidden until then is first shown while riding.
        GameRuntime.PrepareCallbacks(c.GetType());
        if (scene.IsLive && !destroyed) scene.Runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>The first component of type T on this object or its descendants, depth-first in hierarchy
    /// order with the object itself first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The components of type T on this object and below, into <paramref name="results"/> (cleared
    /// first), so that a caller that keeps the list makes no garbage.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy) continue;
            var hit = t.GameObject.GetComponent<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    // --- finding, copying, destroying (the ambient runtime) -------------------------------------
    /// <summary>The first active object with the given name, or a path "Root/Child".</summary>
    public static GameObject? Find(string nameOrPath) => GameRuntime.Current.Find(nameOrPath);

    /// <summary>The first active object carrying the tag, in the order they were created.</summary>
    public static GameObject? FindWithTag(string tag) => GameRuntime.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => GameRuntime.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameRuntime.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameRuntime.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameRuntime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Copies a template (or any object) with its children and components; see <see cref="TemplateCopy"/>.</summary>
    public static GameObject Instantiate(GameObject original) => TemplateCopy.Copy(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        TemplateCopy.Copy(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) =>
        TemplateCopy.Copy(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform parent) => TemplateCopy.Copy(original, null, null, parent);

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        GameRuntime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => GameRuntime.Current.MakePersistent(obj);

    /// <summary>Creates an empty template root: a hierarchy outside every scene that never runs and is only copied.</summary>
    public static GameObject CreateTemplate(string name)
    {
        var rt = GameRuntime.Current;
        using (rt.BuildInto(rt.TemplateScene)) return new GameObject(name);
    }

    public bool IsTemplate => scene.IsTemplateStore;
}
