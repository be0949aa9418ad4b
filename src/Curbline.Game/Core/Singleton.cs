using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Names the template a <see cref="Singleton{T}"/> is created from when none is in the scenes.
/// Without a name (or with an empty one) the singleton is created as an empty scene object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateAttribute : Attribute
{
    public TemplateAttribute() => Name = "";

    public TemplateAttribute(string name) => Name = name ?? "";

    public string Name { get; }
}

/// <summary>A component of which one live instance per type is wanted. <see cref="Instance"/> finds it in
/// the loaded scenes or creates it; duplicates that scenes bring along are removed, and with
/// <see cref="Persistent"/> the instance's object survives scene loads.
///
/// The registration is kept per engine runtime rather than per process, so that two runtimes in one
/// process (parallel tests, tools) never share an instance; in the game there is one runtime.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>Keep this object across scene loads; register at creation when nothing is registered yet.</summary>
    public bool Persistent;

    /// <summary>The registered instance; created on first read. May be a destroyed object once the type has
    /// been destroyed (nothing is created again after that).</summary>
    public static T? Instance
    {
        get
        {
            if (!Instantiated) CreateInstance();
            return State.Instance;
        }
    }

    /// <summary>True once the instance has been created or found.</summary>
    public static bool Instantiated => State.Instantiated;

    /// <summary>True once any component of this type has been destroyed.</summary>
    public static bool Destroyed => State.Destroyed;

    private static SingletonState<T> State => SingletonRegistry.Current.Of<T>();

    /// <summary>Does nothing; reading <see cref="Instance"/> to call it makes sure the instance exists.</summary>
    public void Touch()
    {
    }

    private static void CreateInstance()
    {
        var state = State;
        if (state.Destroyed) return;

        var found = GameObject.FindObjectsOfType<T>();
        if (found.Length > 0)
        {
            if (found.Length > 1)
            {
                Log.Warning($"There is more than one instance of Singleton of type \"{typeof(T).FullName}\". Keeping the first one. Destroying the others.");
                for (int i = 1; i < found.Length; i++) GameObject.Destroy(found[i].GameObject);
            }
            state.Instance = found[0];
            found[0].GameObject.SetActive(true);
        }
        else
        {
            var declaration = (TemplateAttribute?)Attribute.GetCustomAttribute(typeof(T), typeof(TemplateAttribute), inherit: false);
            GameObject created;
            string name;
            if (declaration is not null && !string.IsNullOrEmpty(declaration.Name))
            {
                name = declaration.Name;
                var template = TemplateResources.Load(name);
                var copy = template.IsAlive() ? GameObject.Instantiate(template) : null;
                if (!copy.IsAlive())
                    throw new InvalidOperationException($"Could not find Prefab \"{name}\" on Resources for Singleton of type \"{typeof(T).FullName}\".");
                created = copy;
            }
            else
            {
                name = typeof(T).FullName ?? typeof(T).Name;
                created = new GameObject(name);
            }
            created.Name = name;
            if (!state.Instance.IsAlive())
                state.Instance = created.GetComponent<T>() ?? created.AddComponent<T>();
        }
        state.Instantiated = true;
        state.Destroyed = false;
    }

    /// <summary>The creation step: a later copy removes itself; a persistent first one registers itself.</summary>
    protected override void Awake()
    {
        var state = State;
        if (state.Instance.IsAlive())
        {
            if (Persistent) GameObject.DontDestroyOnLoad(GameObject);
            if (!ReferenceEquals(this, state.Instance)) GameObject.Destroy(GameObject);
            return;
        }
        if (Persistent)
        {
            CreateInstance();
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    protected sealed override void OnDestroy()
    {
        var state = State;
        state.Destroyed = true;
        state.Instantiated = false;
    }
}

/// <summary>The registration of one singleton type.</summary>
internal sealed class SingletonState<T> where T : class
{
    public T? Instance;
    public bool Instantiated;
    public bool Destroyed;
}

/// <summary>The singleton registrations of one runtime, by type.</summary>
internal sealed class SingletonRegistry : IRuntimeSystem
{
    private readonly Dictionary<Type, object> states = new();

    public static SingletonRegistry Current => GameRuntime.Current.GetSystem(static _ => new SingletonRegistry());

    public SingletonState<T> Of<T>() where T : class
    {
        if (!states.TryGetValue(typeof(T), out var s))
        {
            s = new SingletonState<T>();
            states[typeof(T)] = s;
        }
        return (SingletonState<T>)s;
    }
}

/// <summary>Templates that code loads by name (the resource store), per runtime. Content registers them
/// when it builds its templates.</summary>
public static class TemplateResources
{
    private sealed class Store : IRuntimeSystem
    {
        public readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
    }

    private static Store Current => GameRuntime.Current.GetSystem(static _ => new Store());

    public static void Register(string name, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        Current.Templates[name] = template;
    }

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    public static GameObject? Load(string name) =>
        name is not null && Current.Templates.TryGetValue(name, out var t) && t.IsAlive() ? t : null;
}
