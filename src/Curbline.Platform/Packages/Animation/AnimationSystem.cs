namespace Curbline.Platform;

/// <summary>Poses animated objects once per frame, after the after-update steps: legacy clips first, then
/// animators (parameter pose, the IK pass on the animator's object, the IK solve).</summary>
internal sealed class AnimationSystem : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    // Room for a level's clips up front: a sign shown while riding joins without growing the lists.
    private readonly List<Animation> animations = new(32);
    private readonly List<Animator> animators = new(16);
    private readonly List<Animation> animationScratch = new(32);
    private readonly List<Animator> animatorScratch = new(16);

    private AnimationSystem(GameRuntime runtime) => this.runtime = runtime;

    public static AnimationSystem Of(GameRuntime runtime) => runtime.GetSystem(static rt => new AnimationSystem(rt));

    public void Add(Animation a) => AddOnce(animations, a);
    public void Remove(Animation a) => RemoveFrom(animations, a);
    public void Add(Animator a) => AddOnce(animators, a);
    public void Remove(Animator a) => RemoveFrom(animators, a);

    // Searched by reference: the lists' own search makes the type's default comparer on its first use, which can
    // be a sign first shown, or a rider's animator first switched off, while a level is ridden.
    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (IndexOf(list, item) < 0) list.Add(item);
    }

    private static void RemoveFrom<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i >= 0) list.RemoveAt(i);
    }

    private static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public void LateFrame()
    {
        float dt = runtime.Time.FrameDeltaTime;
        animationScratch.Clear();
        animationScratch.AddRange(animations);
        foreach (var a in animationScratch)
        {
            if (!a.IsAlive() || !a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { runtime.LogException(e, a); }
        }
        animatorScratch.Clear();
        animatorScratch.AddRange(animators);
        foreach (var a in animatorScratch)
        {
            if (!a.IsAlive() || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { runtime.LogException(e, a); }
        }
    }
}
