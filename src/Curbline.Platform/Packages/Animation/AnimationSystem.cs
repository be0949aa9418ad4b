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

    public void Add(Animation a) { if (!animations.Contains(a)) animations.Add(a); }
    public void Remove(Animation a) => animations.Remove(a);
    public void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    public void Remove(Animator a) => animators.Remove(a);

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
