/*
 * Drives component callbacks for live scenes, from creation to destruction, and keeps the tag
 * index and object searches. Awaken files a component in the callback lists its type overrides and
 * calls Awake, EnableComponent calls OnEnable and queues Start, and RunStarts then sets the
 * running flag that the list passes test. Destruction is mostly queued and carried out by
 * ProcessDestroys, which marks components destroyed; the next pass over a callback list drops the
 * dead ones. Callbacks may re-enter nearly all of this, so flags are set before each call and the
 * loops work on copies, swapped lists or indexes.
 */
using System.Reflection;

namespace Curbline.Platform;

public sealed partial class GameRuntime
{
    // Room for a level's components up front: those that arrive while riding (traffic) grow none of these.
    private readonly List<Component> updateList = new(256);
    private readonly List<Component> fixedList = new(256);
    private readonly List<Component> lateList = new(128);
    private readonly List<Component> guiList = new(64);
    /// <summary>
    /// Components waiting for Start. RunStarts swaps this list with startsRunning, so the two take
    /// turns and neither is reallocated once grown.
    /// </summary>
    private List<Component> pendingStarts = new(64);
    private List<Component> startsRunning = new(64);
    /// <summary>
    /// Holds tagged objects of live scenes, inactive ones included, so the lookups test for
    /// activity themselves. Untagged objects are left out.
    /// </summary>
    private readonly Dictionary<string, List<GameObject>> tagIndex = new(StringComparer.Ordinal);
    private readonly List<EngineObject> destroyQueue = new(16);
    /// <summary>
    /// Due is on the Time.TimeSinceStartPrecise clock. An object may be listed more than once; the
    /// earliest due entry destroys it and later ones are dropped when they come due.
    /// </summary>
    private readonly List<(EngineObject Obj, double Due)> timedDestroys = new(16);
    /// <summary>
    /// Static, so runtimes share it, and MaskOf locks it for each access.
    /// </summary>
    private static readonly Dictionary<Type, CallbackMask> maskCache = new();

    // The calls the passes make, made with the type: a lambda's delegate is made at its first call, which for a
    // destroy or a dead component's removal can be while a level is ridden.
    private static readonly Predicate<Component> IsDestroyed = static c => c.destroyed;
    private static readonly Action<Component> CallAwake = static x => x.Awake();
    private static readonly Action<Component> CallOnEnable = static x => x.OnEnable();
    private static readonly Action<Component> CallOnDisable = static x => x.OnDisable();
    private static readonly Action<Component> CallStart = static x => x.Start();
    private static readonly Action<Component> CallOnDestroy = static x => x.OnDestroy();

    // --- callback lists ------------------------------------------------------------------------
    private void RunCallbacks(List<Component> list, CallbackMask which)
    {
        // The count is fixed here, so a component added by a callback waits for the next pass.
        int count = list.Count;
        if (count == 0) return;
        int next = 0;
        bool sawDead = false;
        // The loops live in their own methods without exception handling, so the JIT keeps them tight; a
        // throwing component is logged here and the pass goes on with the one after it.
        while (next < count)
        {
            try
            {
                next = which switch
                {
                    CallbackMask.Update => RunUpdates(list, next, count, ref sawDead),
                    CallbackMask.FixedUpdate => RunFixedUpdates(list, next, count, ref sawDead),
                    CallbackMask.LateUpdate => RunLateUpdates(list, next, count, ref sawDead),
                    _ => RunGuis(list, next, count, ref sawDead),
                };
            }
            catch (Exception e)
            {
                LogException(e, list[callbackIndex]);
                // Resumes behind the component that threw: with five entries and a throw at index
                // 2, the next call starts at 3. sawDead is passed by reference, so what was seen
                // before the throw is kept.
                next = callbackIndex + 1;
            }
        }
        // Removal waits until the pass is over, because callbackIndex and next are positions in
        // this list. A component destroyed after its turn is noticed by the following pass; until
        // then its cleared running flag keeps it from being called.
        if (sawDead) list.RemoveAll(IsDestroyed);
    }

    // Index of the component being called, for the exception handler above.
    private int callbackIndex;

    /// <summary>How many times an object's layer has changed (see <see cref="GameObject.Layer"/>).</summary>
    internal int layerChanges;

    private int RunUpdates(List<Component> list, int from, int count, ref bool sawDead)
    {
        // Callbacks may append to the list while the span is in use. If that makes the list
        // reallocate, the span still reads the old array, whose first count entries are the same
        // components, so the pass is unaffected. This holds only as long as callbacks append and
        // do not remove or reorder.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..count];
        for (int i = from; i < span.Length; i++)
        {
            var c = span[i];
            if (c.running)
            {
                // Has to be set before the call, since RunCallbacks reads it to know which
                // component threw and where to go on.
                callbackIndex = i;
                c.Update();
            }
            else if (c.destroyed) sawDead = true;
        }
        return count;
    }

    private int RunFixedUpdates(List<Component> list, int from, int count, ref bool sawDead)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..count];
        for (int i = from; i < span.Length; i++)
        {
            var c = span[i];
            if (c.running)
            {
                callbackIndex = i;
                c.FixedUpdate();
            }
            else if (c.destroyed) sawDead = true;
        }
        return count;
    }

    private int RunLateUpdates(List<Component> list, int from, int count, ref bool sawDead)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..count];
        for (int i = from; i < span.Length; i++)
        {
            var c = span[i];
            if (c.running)
            {
                callbackIndex = i;
                c.LateUpdate();
            }
            else if (c.destroyed) sawDead = true;
        }
        return count;
    }

    private int RunGuis(List<Component> list, int from, int count, ref bool sawDead)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..count];
        for (int i = from; i < span.Length; i++)
        {
            var c = span[i];
            if (c.running)
            {
                callbackIndex = i;
                guiPass?.BeginComponent();
                c.OnGUI();
            }
            else if (c.destroyed) sawDead = true;
        }
        return count;
    }

    /// <summary>
    /// Fills the cache only; the result is read again by Awaken when the component is registered.
    /// </summary>
    internal static void PrepareCallbacks(Type t) => MaskOf(t);

    private static CallbackMask MaskOf(Type t)
    {
        lock (maskCache)
        {
            // A type that overrides none of the four is cached too, as None, so reflection is not
            // repeated for it. Start has no bit set here, because every enabled component goes
            // through pendingStarts.
            if (maskCache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, "Update")) m |= CallbackMask.Update;
            if (Overrides(t, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
            if (Overrides(t, "LateUpdate")) m |= CallbackMask.LateUpdate;
            if (Overrides(t, "OnGUI")) m |= CallbackMask.OnGUI;
            maskCache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // The lookup finds the most derived parameterless method. It counts if its virtual slot
        // began in Component and a subclass supplies the body, so an override inherited from an
        // intermediate class counts as well. A method that merely hides the callback with "new"
        // has itself as base definition and does not, matching what a virtual call would reach.
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }

    // --- lifecycle -----------------------------------------------------------------------------
    internal void RegisterObject(GameObject go) => IndexTag(go);

    internal void OnComponentAdded(Component c)
    {
        // A component added to an inactive object stays unawoken until OnObjectActivated reaches
        // it.
        if (c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        // Set before Awake runs, so that a callback that toggles Enabled or activates objects
        // cannot wake the component twice.
        c.awoken = true;
        if (!c.registered)
        {
            c.registered = true;
            c.callbacks = MaskOf(c.GetType());
            if ((c.callbacks & CallbackMask.Update) != 0) updateList.Add(c);
            if ((c.callbacks & CallbackMask.FixedUpdate) != 0) fixedList.Add(c);
            if ((c.callbacks & CallbackMask.LateUpdate) != 0) lateList.Add(c);
            if ((c.callbacks & CallbackMask.OnGUI) != 0) guiList.Add(c);
        }
        Guard(c, CallAwake);
        // Awake runs even for a disabled component. The state is tested afterwards because Awake
        // itself may have disabled or destroyed the component or deactivated its object.
        if (c.Enabled && !c.destroyed && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        c.enabledCalled = true;
        // False on the first enable, so no frame callback comes before Start; on a later enable
        // started is already true and updates resume without waiting.
        c.running = c.started;
        Guard(c, CallOnEnable);
        // startQueued prevents a second entry when a component is switched off and on again before
        // its Start.
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    private void DisableComponent(Component c)
    {
        // OnDisable is paired with OnEnable through enabledCalled, so a component that was never
        // enabled gets neither.
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.running = false;
        Guard(c, CallOnDisable);
    }

    /// <summary>
    /// Logs an exception from a lifecycle callback instead of passing it on, so one failing
    /// component does not stop the steps for the others or leave the calling method half done.
    /// </summary>
    private void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogException(e, c); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var go = c.GameObject;
        // Outside a live scene or on an inactive object only the Enabled value changes; Awaken or
        // OnObjectActivated reads it later.
        if (!go.Scene.IsLive || c.destroyed || !go.ActiveInHierarchy) return;
        if (!c.awoken) { Awaken(c); return; }
        if (c.Enabled) EnableComponent(c);
        else DisableComponent(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        // Copy: callbacks may add components.
        int from = CopyComponents(go), to = componentCopies.Count;
        try
        {
            for (int i = from; i < to; i++)
            {
                var c = componentCopies[i];
                if (!c.awoken) Awaken(c);
                else if (c.Enabled) EnableComponent(c);
            }
        }
        finally { DropCopies(componentCopies, from); }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        int from = CopyComponents(go), to = componentCopies.Count;
        try
        {
            for (int i = from; i < to; i++)
            {
                var c = componentCopies[i];
                DisableComponent(c);
                // Ends the routines started with StartCoroutine. Disabling a single component does
                // not come this way, so its routines are not stopped by that.
                Scheduler.StopAll(c);
            }
        }
        finally { DropCopies(componentCopies, from); }
    }

    // Copies of component lists for the passes above, one list for every pass in progress: a pass copies onto
    // the end and takes its copy off again when done, so a callback may switch another object on (or destroy
    // one) inside the pass, however deep, and an object switched on, off or destroyed makes no garbage once the
    // list has grown to the deepest nesting seen.
    private readonly List<Component> componentCopies = new(64);

    /// <summary>Copies <paramref name="go"/>'s components onto the end of the shared copy list and returns where
    /// the copy starts; it ends at the list's count at that moment.</summary>
    private int CopyComponents(GameObject go)
    {
        // If an outer pass holds entries 0 to 3 and this object has three components, the copy
        // takes 4 to 6. Nested passes only add behind it and cut back to their own start, so the
        // range stays valid.
        int from = componentCopies.Count;
        componentCopies.AddRange(go.components);
        return from;
    }

    /// <summary>
    /// Cuts off everything from the given start, so passes must end in reverse order of starting;
    /// the callers do this in finally blocks.
    /// </summary>
    private static void DropCopies<T>(List<T> copies, int from) => copies.RemoveRange(from, copies.Count - from);

    /// <summary>Brings a hierarchy that was built outside a live scene to life: tags first, then the
    /// creation and enable steps in hierarchy order.</summary>
    internal void ActivateHierarchyFromSceneChange(GameObject root)
    {
        // MoveToScene recurses before calling this, so on a move into a live scene a grandchild of
        // the moved root passes through three times. The duplicate test in IndexTag and the awoken
        // and enabledCalled flags keep the repeats from having effects.
        var all = hierarchyCopies.Count > 0 ? hierarchyCopies.Pop() : new List<GameObject>();
        try
        {
            CollectObjects(root, all);
            foreach (var go in all) IndexTag(go);
            foreach (var go in all)
            {
                // Tested at each object's turn, because callbacks of earlier objects may have
                // destroyed or hidden it.
                if (go.destroyed || !go.ActiveInHierarchy) continue;
                OnObjectActivated(go);
            }
        }
        finally
        {
            all.Clear();
            hierarchyCopies.Push(all);
        }
    }

    // Kept for reuse like the component copies: a copy placed while riding (traffic) makes no list garbage.
    private readonly Stack<List<GameObject>> hierarchyCopies = new();

    private static void CollectObjects(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.children) CollectObjects(c.GameObject, into);
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        (startsRunning, pendingStarts) = (pendingStarts, startsRunning);
        // Components enabled by a Start callback go into the other list, so this loop is not
        // disturbed and they wait for the next call.
        foreach (var c in startsRunning)
        {
            c.startQueued = false;
            // A component disabled before its turn is dropped with startQueued cleared, so
            // enabling it later queues it again.
            if (c.started || c.destroyed || !c.enabledCalled) continue;
            c.started = true;
            c.running = c.enabledCalled;
            Guard(c, CallStart);
        }
        startsRunning.Clear();
    }

    /// <summary>Calls a notification (trigger or collision contact) on every enabled component of an object.</summary>
    internal void SendToComponents<TArg>(GameObject go, TArg arg, Action<Component, TArg> call)
    {
        var comps = go.components;
        // Count is read at each turn, so a component added by a handler can still get this
        // notification. The test is on enabledCalled, not running, so contacts can arrive before
        // Start.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.enabledCalled) continue;
            try { call(c, arg); }
            catch (Exception e) { LogException(e, c); }
        }
    }

    // --- tags and finding ------------------------------------------------------------------------
    internal void IndexTag(GameObject go)
    {
        if (go.Tag == GameObject.Untagged) return;
        if (!tagIndex.TryGetValue(go.Tag, out var list)) tagIndex[go.Tag] = list = new List<GameObject>();
        if (!list.Contains(go)) list.Add(go);
    }

    internal void UnindexTag(GameObject go)
    {
        // Looks under the current tag, so it must run before the tag changes, as the Tag setter
        // does.
        if (tagIndex.TryGetValue(go.Tag, out var list)) list.Remove(go);
    }

    internal GameObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return null;
        // List order is the order in which objects were indexed under this tag; an object given
        // the tag later goes to the end.
        foreach (var go in list)
            if (!go.destroyed && go.ActiveInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        return list.Where(g => !g.destroyed && g.ActiveInHierarchy).ToArray();
    }

    private IEnumerable<Scene> LiveScenes()
    {
        // The persistent scene comes last, so a match in a loaded scene wins.
        foreach (var s in loadedScenes) yield return s;
        yield return PersistentScene;
    }

    internal GameObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        foreach (var scene in LiveScenes())
        {
            foreach (var root in scene.roots.ToArray())
            {
                if (parts.Length > 1)
                {
                    if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                    // For "A/B/C" the root must be named A and its transform is asked for "B/C".
                    // If that fails, later roots with the same name are still tried.
                    var t = root.Transform.Find(string.Join('/', parts.Skip(1)));
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
                else
                {
                    var hit = FindByName(root, nameOrPath);
                    if (hit is not null) return hit;
                }
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!go.ActiveInHierarchy || go.destroyed) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.children)
        {
            var hit = FindByName(c.GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots.ToArray())
            {
                var hit = root.GetComponentInChildren<T>(includeInactive);
                if (hit is not null) return hit;
            }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.roots.ToArray())
                root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    // --- destroying ------------------------------------------------------------------------------
    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // With the clock at 10 and a delay of 2.5, the entry falls due at 12.5. destroyQueued
            // stays false until then, so an immediate destroy can still overtake it.
            timedDestroys.Add((obj, Time.TimeSinceStartPrecise + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            double now = Time.TimeSinceStartPrecise;
            // Runs backwards so that RemoveAt does not shift entries still to be visited; entries
            // due in the same pass are therefore queued last added first.
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].Due > now) continue;
                var o = timedDestroys[i].Obj;
                timedDestroys.RemoveAt(i);
                if (o.IsAlive() && !o.destroyQueued)
                {
                    o.destroyQueued = true;
                    destroyQueue.Add(o);
                }
            }
        }
        // Destroy callbacks may queue more destroys; loop until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (!o.IsAlive()) continue;
            if (o is GameObject go) DestroyObjectNow(go, detach: true);
            else if (o is Transform t) DestroyObjectNow(t.GameObject, detach: true);
            else if (o is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys at once, outside the frame order (scene unloads, tests).</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (!obj.IsAlive()) return;
        if (obj is GameObject go) DestroyObjectNow(go, detach: true);
        else if (obj is Component c) DestroyComponentNow(c);
    }

    /// <summary>
    /// Disables the object's own components first, then calls OnDestroy on each, then does the same
    /// for the children. Objects outside live scenes get no callbacks. Only the top call detaches,
    /// since the links below it go with the whole branch.
    /// </summary>
    private void DestroyObjectNow(GameObject go, bool detach)
    {
        bool live = go.Scene.IsLive;
        // Copies, since callbacks may change the lists; rented, so a destroy while riding makes no garbage.
        int from, to;
        if (live && go.ActiveInHierarchy)
        {
            from = CopyComponents(go);
            to = componentCopies.Count;
            try
            {
                for (int i = from; i < to; i++) DisableComponent(componentCopies[i]);
            }
            finally { DropCopies(componentCopies, from); }
        }
        from = CopyComponents(go);
        to = componentCopies.Count;
        try
        {
            for (int i = from; i < to; i++)
            {
                var c = componentCopies[i];
                if (live && c.awoken) Guard(c, CallOnDestroy);
                Scheduler.CancelAllFor(c);
                c.destroyed = true;
                c.running = false;
            }
        }
        finally { DropCopies(componentCopies, from); }
        from = childCopies.Count;
        childCopies.AddRange(go.Transform.children);
        to = childCopies.Count;
        try
        {
            for (int i = from; i < to; i++) DestroyObjectNow(childCopies[i].GameObject, detach: false);
        }
        finally { DropCopies(childCopies, from); }
        if (live) UnindexTag(go);
        // Set last, so the object still reads as alive to its own and its children's callbacks.
        go.destroyed = true;
        if (detach)
        {
            var parent = go.Transform.Parent;
            if (parent is not null) parent.children.Remove(go.Transform);
            else go.Scene.RemoveRoot(go);
        }
    }

    // Children being destroyed, shared by the nested destroys like the component copies.
    private readonly List<Transform> childCopies = new(64);

    private void DestroyComponentNow(Component c)
    {
        var go = c.GameObject;
        if (go.Scene.IsLive)
        {
            DisableComponent(c);
            if (c.awoken) Guard(c, CallOnDestroy);
        }
        Scheduler.CancelAllFor(c);
        c.destroyed = true;
        c.running = false;
        // Taken out of the object's list at once; the callback lists let go of it in their next
        // pass.
        go.components.Remove(c);
    }

    internal void MakePersistent(GameObject go)
    {
        // The whole hierarchy moves, even when a child is passed in.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene) return;
        // Must come before MoveToScene, which changes root.Scene and with it the scene whose root
        // list would be edited.
        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }
}
