/*
 * Sets up a vehicle with a light controller whose lamps and clips are all in place before the
 * first step starts it. Tests then press buttons through Lights, and look up the resulting sounds
 * by name among the vehicle's children.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

/// <summary>A vehicle with a started <see cref="LightController"/>, its lamps and short silent clips.</summary>
internal sealed class LightRig
{
    public LightRig(TestRuntime t, int sound = 0, float clipSeconds = 0.5f)
    {
        T = t;
        // Stored before the controller exists, so it starts with the right setting; 0 is sound on,
        // 1 is off.
        t.Store.SetInt("Sound", sound);
        Vehicle = t.Make("Bike");
        Left = new GameObject("Indicator L", Vehicle.Transform);
        Right = new GameObject("Indicator R", Vehicle.Transform);
        Front = new GameObject("Front Lights", Vehicle.Transform);
        // The lamps begin dark, so the first blink lights one.
        foreach (var lamp in new[] { Left, Right, Front }) lamp.SetActive(false);
        Lights = Vehicle.AddComponent<LightController>();
        Lights.leftInd = Left;
        Lights.rightInd = Right;
        Lights.frontLights = Front;
        Lights.reverseClip = Clip("reverse", clipSeconds);
        Lights.brakeClip = Clip("brake", clipSeconds);
        Lights.windShieldClip = Clip("wiper", clipSeconds);
        Lights.hornClip = Clip("horn", clipSeconds);
        Lights.indicatorClip = Clip("tick", clipSeconds);
        Lights.lightsOnClip = Clip("click", clipSeconds);
        Lights.parkClip = Clip("park", clipSeconds);
        Lights.radioChatterClips = Enumerable.Range(0, 5).Select(i => Clip("radio" + i, clipSeconds)).ToArray();
        t.Step();
    }

    public TestRuntime T { get; }
    public GameObject Vehicle { get; }
    public GameObject Left { get; }
    public GameObject Right { get; }
    public GameObject Front { get; }
    public LightController Lights { get; }

    /// <summary>The sound objects under the vehicle with the given name that are still alive.</summary>
    public GameObject[] Sounds(string name) =>
        Enumerable.Range(0, Vehicle.Transform.ChildCount)
            .Select(i => Vehicle.Transform.GetChild(i).GameObject)
            .Where(g => g.IsAlive() && g.Name == name)
            .ToArray();

    /// <summary>
    /// Also fails when two sounds share the name, so it doubles as a check against duplicates.
    /// </summary>
    public AudioSource Single(string name) => Assert.Single(Sounds(name)).GetComponent<AudioSource>()!;

    /// <summary>
    /// A new array holds zeros, which is silence. At least one sample is kept, so a tiny length
    /// does not give an empty clip.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[Math.Max(1, (int)(seconds * ClipSynth.SampleRate))]);
}
