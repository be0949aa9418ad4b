using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The clips a vehicle's lights and sounds component plays. Made once per vehicle kind; the radio
/// chatter lengths differ by kind.</summary>
internal sealed class LightClips(params float[] radioSeconds)
{
    public readonly AudioClip Reverse = ClipSynth.ReverseBeep();
    public readonly AudioClip Brake = ClipSynth.Brake();
    public readonly AudioClip Wiper = ClipSynth.Wiper();
    public readonly AudioClip Horn = ClipSynth.Horn();
    public readonly AudioClip Indicator = ClipSynth.IndicatorTick();
    public readonly AudioClip LightsOn = ClipSynth.Click();
    public readonly AudioClip Park = ClipSynth.Jingle();
    public readonly AudioClip[] Radio = radioSeconds.Select(s => ClipSynth.RadioChatter(s)).ToArray();
}

/// <summary>The lamps a vehicle's lights component switches, and its wiring.</summary>
internal static class Lamps
{
    private static readonly Color Beam = Color.FromBytes(255, 248, 220);

    /// <summary>The front beam (a "Front Lights" object with a light) and the two orange indicator boxes, all
    /// off, hooked to <paramref name="lights"/> with the clips. <paramref name="dressFront"/> adds parts to the
    /// front lamp object as soon as it exists.</summary>
    public static void Wire(LightController lights, LightClips clips, Transform parent, Vector3 frontAt, float beamIntensity,
        Vector3 leftAt, Vector3 rightAt, Vector3 indicatorSize, Action<Transform>? dressFront = null)
    {
        var front = Shapes.Empty(parent, "Front Lights", frontAt);
        dressFront?.Invoke(front.Transform);
        var beam = front.AddComponent<Light>();
        beam.Color = Beam;
        beam.Intensity = beamIntensity;
        front.SetActive(false);
        var left = Shapes.Box(parent, "Indicator L", leftAt, indicatorSize, Palette.Orange, solid: false);
        var right = Shapes.Box(parent, "Indicator R", rightAt, indicatorSize, Palette.Orange, solid: false);
        left.SetActive(false);
        right.SetActive(false);
        lights.leftInd = left;
        lights.rightInd = right;
        lights.frontLights = front;
        lights.reverseClip = clips.Reverse;
        lights.brakeClip = clips.Brake;
        lights.windShieldClip = clips.Wiper;
        lights.hornClip = clips.Horn;
        lights.indicatorClip = clips.Indicator;
        lights.lightsOnClip = clips.LightsOn;
        lights.parkClip = clips.Park;
        lights.radioChatterClips = clips.Radio;
    }
}
