using Curbline.Platform;

namespace Curbline;

/// <summary>Scenes of the executable itself, for checks of the runner and the store.</summary>
public static class BuiltInScenes
{
    /// <summary>Writes the frame count to the store every frame; the store's crash tests kill a run of it.</summary>
    public const string StoreProbe = "StoreProbe";

    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(StoreProbe, _ => new GameObject("Probe").AddComponent<StoreProbeWriter>());
    }
}

/// <summary>Writes "probe.frame" each frame, and "probe.escape" while Escape is held (for input scripts).</summary>
public sealed class StoreProbeWriter : Behaviour
{
    /// <summary>The frame count, written every frame.</summary>
    public const string FrameKey = "probe.frame";
    /// <summary>The first frame in which Escape was held.</summary>
    public const string EscapeKey = "probe.escape";

    protected override void Update()
    {
        PlayerPrefs.SetInt(FrameKey, Time.FrameCount);
        if (Input.GetKey(KeyCode.Escape) && !PlayerPrefs.HasKey(EscapeKey)) PlayerPrefs.SetInt(EscapeKey, Time.FrameCount);
    }
}
