using System.Collections;

namespace Curbline.Platform;

/// <summary>A unit of behaviour or data attached to a scene object. The engine calls the overridden
/// callbacks at fixed moments of the frame (see <see cref="GameRuntime.Step"/> for the order); callbacks
/// that a type does not override cost nothing.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool registered;
    internal bool enabledCalled;
    // Started and enabled: the one flag the per-frame loops read.
    internal bool running;
    internal CallbackMask callbacks;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Disabled components get no frame, physics or GUI callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // A component being copied from a template is not attached yet.
            gameObject?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject is not null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => gameObject = go;

    protected GameRuntime Runtime => GameObject.Runtime ?? GameRuntime.Current;

    // --- callbacks -----------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>Platform components override this to copy private configuration when a template is copied;
    /// public fields and [SerializeField] fields are copied by the engine.</summary>
    protected internal virtual void CopyFrom(Component source, TemplateCopy copy) { }

    // --- lookups -------------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    // --- delayed calls and routines ------------------------------------------------------------
    /// <summary>Calls this component's method <paramref name="methodName"/> (no parameters) after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => Runtime.Scheduler.Invoke(this, methodName, delay, period);

    /// <summary>Looks up the method a later <see cref="Invoke"/> calls (once per type and name), so that the first
    /// call scheduled while riding looks up nothing. An unknown name is reported when it is invoked.</summary>
    public void PrepareInvoke(string methodName) => Scheduler.Prepare(GetType(), methodName);

    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Runtime.Scheduler.IsInvoking(this, null);

    /// <summary>Runs a routine on this component: it runs at once to its first yield, then resumes after
    /// each frame's updates. Yield null for one frame, <see cref="WaitForSeconds"/> for scaled seconds.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Runtime.Scheduler.StopCoroutine(routine); }
    public void StopAllCoroutines() => Runtime.Scheduler.StopAll(this);
}

/// <summary>Base of the game's scripts.</summary>
public abstract class Behaviour : Component
{
}

/// <summary>Marks a non-public field that template copies carry over (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGUI = 8,
    Start = 16,
}
