using System.Collections;
using System.Reflection;

namespace Curbline.Platform;

/// <summary>Yielded from a routine: resume after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a routine: resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a routine: resume once the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal int resumeFrame;
    internal double resumeAt = double.NegativeInfinity;
    internal double resumeAtUnscaled = double.NegativeInfinity;
    internal object? waitingOn;

    public bool IsDone { get; internal set; }
}

/// <summary>Delayed calls by method name and resumable routines. Calls due in the same frame run in the order of
/// their due times (ties in the order they were scheduled); routines resume in the order they were started.</summary>
public sealed class Scheduler
{
    private readonly GameRuntime runtime;
    // Room for a level's calls and routines up front: several repeating calls due in one frame, or calls
    // scheduled while riding, grow none of the lists.
    private const int Room = 64;
    // Every live scheduled call, for cancelling and asking by name; a call leaves it (swapped out) as it ends.
    private readonly List<InvokeEntry> invokes = new(Room);
    // The same calls by due time, so a frame touches only the calls that are due. A cancelled call stays
    // here until it comes due.
    private readonly PriorityQueue<InvokeEntry, (double Due, long Seq)> byDueTime = new(Room);
    private readonly List<InvokeEntry> requeue = new(Room);
    // Entries in neither of the above, for the next calls: scheduling while riding makes no garbage.
    private readonly Stack<InvokeEntry> spare = new(Room);
    private long nextSeq;
    private readonly List<Coroutine> routines = new(Room);
    // By type and method name: an open call that takes the target, so a call scheduled makes no delegate.
    private static readonly Dictionary<(Type, string), Action<Component>?> callCache = new();

    internal Scheduler(GameRuntime runtime) => this.runtime = runtime;

    private sealed class InvokeEntry
    {
        public Component Target = null!;
        public string Method = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Period;
        public long Seq;
        public bool Dead;
        // Where it stands in invokes (-1: not there), and whether byDueTime or requeue holds it.
        public int Index = -1;
        public bool Queued;
    }

    public int PendingInvokes => invokes.Count;

    internal void Invoke(Component target, string methodName, float delay, float period)
    {
        var call = Resolve(target.GetType(), methodName);
        if (call is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new InvokeEntry();
        entry.Target = target;
        entry.Method = methodName;
        entry.Call = call;
        entry.Due = runtime.Time.TimeSinceStartPrecise + Math.Max(0f, delay);
        entry.Period = period;
        entry.Seq = nextSeq++;
        entry.Dead = false;
        entry.Index = invokes.Count;
        entry.Queued = true;
        invokes.Add(entry);
        byDueTime.Enqueue(entry, (entry.Due, entry.Seq));
    }

    internal static void Prepare(Type type, string name) => Resolve(type, name);

    private static Action<Component>? Resolve(Type type, string name)
    {
        lock (callCache)
        {
            if (callCache.TryGetValue((type, name), out var call)) return call;
            MethodInfo? mi = null;
            for (var t = type; t is not null && mi is null; t = t.BaseType)
                mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi is not null && mi.ReturnType != typeof(void)) mi = null;
            call = mi is null ? null : (Action<Component>)OpenCallOf.MakeGenericMethod(mi.DeclaringType!).Invoke(null, [mi])!;
            callCache[(type, name)] = call;
            return call;
        }
    }

    private static readonly MethodInfo OpenCallOf = typeof(Scheduler).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> OpenCall<T>(MethodInfo mi) where T : Component
    {
        var call = mi.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    internal void Cancel(Component target, string? method)
    {
        for (int i = invokes.Count - 1; i >= 0; i--)
        {
            var e = invokes[i];
            if (e.Target != target || (method is not null && e.Method != method)) continue;
            End(e);
        }
    }

    internal bool IsInvoking(Component target, string? method)
    {
        foreach (var e in invokes)
            if (e.Target == target && (method is null || e.Method == method)) return true;
        return false;
    }

    internal void CancelAllFor(Component c)
    {
        Cancel(c, null);
        StopAll(c);
    }

    internal void RunDueInvokes()
    {
        if (byDueTime.Count == 0) return;
        double now = runtime.Time.TimeSinceStartPrecise;
        while (byDueTime.TryPeek(out var e, out var at) && at.Due <= now + 1e-9)
        {
            byDueTime.Dequeue();
            e.Queued = false;
            if (e.Dead) { Recycle(e); continue; }
            if (e.Target.destroyed) { End(e); continue; }
            var target = e.Target;
            var call = e.Call;
            if (e.Period < 0f)
            {
                End(e);
            }
            else
            {
                // One call per frame at most; a period shorter than the frame catches up over frames.
                e.Due = Math.Max(e.Due + Math.Max(e.Period, 1e-4f), now - e.Period);
                e.Queued = true;
                requeue.Add(e);
            }
            try { call(target); }
            catch (Exception ex) { runtime.LogException(ex.InnerException ?? ex, target); }
        }
        for (int i = 0; i < requeue.Count; i++)
        {
            var r = requeue[i];
            if (!r.Dead) byDueTime.Enqueue(r, (r.Due, r.Seq));
            else
            {
                r.Queued = false;
                Recycle(r);
            }
        }
        requeue.Clear();
    }

    /// <summary>The call is over (done, cancelled or its target gone): out of the live list at once, and spare
    /// once no queue holds it.</summary>
    private void End(InvokeEntry e)
    {
        if (e.Dead) return;
        e.Dead = true;
        int last = invokes.Count - 1;
        var moved = invokes[last];
        invokes[e.Index] = moved;
        moved.Index = e.Index;
        invokes.RemoveAt(last);
        e.Index = -1;
        Recycle(e);
    }

    private void Recycle(InvokeEntry e)
    {
        if (e.Queued || e.Index >= 0) return;
        e.Target = null!;
        e.Call = null!;
        spare.Push(e);
    }

    // --- routines ----------------------------------------------------------------------------------
    internal Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            co.IsDone = true;
            return co;
        }
        routines.Add(co);
        Advance(co);
        return co;
    }

    internal void StopCoroutine(Coroutine co) => co.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var co in routines)
            if (co.owner == owner) co.IsDone = true;
    }

    internal void ResumeRoutines()
    {
        int count = routines.Count;
        if (count == 0) return;
        var t = runtime.Time;
        bool compact = false;
        for (int i = 0; i < count; i++)
        {
            var co = routines[i];
            if (co.IsDone || co.owner.destroyed) { co.IsDone = true; compact = true; continue; }
            if (!Ready(co, t)) continue;
            Advance(co);
            if (co.IsDone) compact = true;
        }
        if (compact) routines.RemoveAll(static c => c.IsDone);
    }

    private static bool Ready(Coroutine co, TimeState t)
    {
        if (t.FrameCount < co.resumeFrame) return false;
        if (t.TimeSinceStartPrecise + 1e-9 < co.resumeAt) return false;
        if (t.UnscaledTimePrecise + 1e-9 < co.resumeAtUnscaled) return false;
        switch (co.waitingOn)
        {
            case null: return true;
            case Coroutine other: return other.IsDone;
            case AsyncOperation op: return op.IsDone;
            case WaitUntil w: return w.Condition();
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        var t = runtime.Time;
        co.waitingOn = null;
        co.resumeAt = double.NegativeInfinity;
        co.resumeAtUnscaled = double.NegativeInfinity;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.LogException(e, co.owner);
                co.IsDone = true;
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            co.resumeFrame = t.FrameCount + 1;
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: co.resumeAt = t.TimeSinceStartPrecise + w.Seconds; return;
                case WaitForSecondsRealtime w: co.resumeAtUnscaled = t.UnscaledTimePrecise + w.Seconds; return;
                case IEnumerator nested: co.stack.Push(nested); continue;
                case Coroutine other: co.waitingOn = other; return;
                case AsyncOperation op: co.waitingOn = op; return;
                case WaitUntil w: co.waitingOn = w; return;
                default: return;
            }
        }
        co.IsDone = true;
    }
}
