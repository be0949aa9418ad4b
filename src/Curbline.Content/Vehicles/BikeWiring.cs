using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Hooks the game components of a bike template to its parts: lamps and sounds, the 3D dashboard
/// shown in the cockpit view, and the rider's bike, probe, IK targets and crash sound.</summary>
internal static class BikeWiring
{
    private static readonly Lazy<Sounds> sounds = new(() => new Sounds());

    private sealed class Sounds
    {
        public readonly LightClips Lights = new(1.8f, 2.2f, 2.6f, 3.0f, 1.5f);
        public readonly AudioClip Crash = ClipSynth.Crash();
        public readonly AudioClip NitroLoop = ClipSynth.EngineLoop(70f);
        public readonly AudioClip NitroStart = ClipSynth.Brake(0.5f);
        public readonly Texture2D SpeedVeil = SpeedVeilTexture();
    }

    public static void Lights(LightController lights, Transform fork, Transform body, BikeSpec s)
    {
        Lamps.Wire(lights, sounds.Value.Lights, fork, new Vector3(0, 0.08f, 0.12f), 0.8f,
            new Vector3(-0.2f, 0.05f, 0.1f), new Vector3(0.2f, 0.05f, 0.1f), new Vector3(0.06f, 0.04f, 0.05f),
            front => Shapes.Visual(front, "Headlamp", MeshBuilder.Cylinder(0.09f, 0.04f, 12), Palette.Headlight, Vector3.Zero, Vec.Euler(90, 0, 0)));
        _ = (body, s);
    }

    /// <summary>Where the 3D dashboard sits on the fork, above the instruments.</summary>
    public static readonly Vector3 DashboardLocal = new(0, 0.27f, 0.05f);

    public static void Dashboard(CameraSetPlayer cam, Transform fork)
    {
        var dash = Shapes.Empty(fork, "3D Dashboard", DashboardLocal);
        dash.Transform.LocalRotation = Vec.Euler(-35, 180, 0);
        // The gauge's face, tilted back toward the rider on top of the instruments; the needle turns in front of it.
        Shapes.Box(dash.Transform, "Gauge face", new Vector3(0, 0, -0.012f), new Vector3(0.16f, 0.09f, 0.01f), Palette.Metal, solid: false);
        // The needle turns about its foot, so the bar hangs off a pivot.
        var needle = Shapes.Empty(dash.Transform, "Hud Needle", new Vector3(0, 0, -0.005f));
        Shapes.Box(needle.Transform, "Bar", new Vector3(0, 0.02f, 0), new Vector3(0.006f, 0.04f, 0.004f), Palette.Red, solid: false);
        needle.AddComponent<HudNeedleManager>();
        var speed = Shapes.Empty(dash.Transform, "Hud Speed", new Vector3(0, -0.025f, -0.005f));
        var label = speed.AddComponent<TextMesh>();
        label.Text = "0";
        label.CharacterSize = 0.03f;
        label.Color = Color.White;
        speed.AddComponent<HudSpeedManager>();
        needle.SetActive(false);
        speed.SetActive(false);
        cam.Hneedle = needle;
        cam.Hspeed = speed;
    }

    /// <summary>The rider's wiring; <paramref name="levelRider"/> false gives the variant without the reset offer
    /// and with a crash count of its own (the free-roam bikes).</summary>
    public static void Rider(GameObject rider, Transform bike, Transform eventPoint, BikeFactory.RiderTargets ik, bool levelRider = true)
    {
        var crash = rider.AddComponent<AudioSource>();
        crash.Clip = sounds.Value.Crash;
        crash.PlayOnAwake = false;
        crash.SpatialBlend = 1f;
        MotorbikeRider anim = levelRider ? rider.AddComponent<BikeAnimation>() : rider.AddComponent<BikeAnimation1>();
        anim.ikActive = true;
        anim.myBike = bike;
        anim.player = rider.Transform;
        anim.eventPoint = eventPoint;
        anim.crashSound = crash;
        anim.IKPoints = new MotorbikeRider.IKPointsClass
        {
            leftHand = ik.LeftHand,
            rightHand = ik.RightHand,
            leftFoot = ik.LeftFoot,
            rightFoot = ik.RightFoot,
        };
    }

    /// <summary>Push per kilogram of bike and rider while the nitro burns, N/kg.</summary>
    public const float NitroPushPerKg = 3f;

    /// <summary>The superbike's keyboard nitro (W and Left Shift): blue flames out of both silencers, a howl,
    /// the chase view jittering and the picture widening, the charge bar and a blue veil at the screen's edges.</summary>
    public static void Nitro(GameObject root, Transform body, BikeSpec s, Transform chaseView)
    {
        float seat = s.SeatHeight;
        var left = Shapes.Box(body, "Nitro Flame L", new Vector3(-0.14f, seat - 0.05f, -0.98f), new Vector3(0.07f, 0.07f, 0.42f), Palette.NitroFlame, solid: false);
        var right = Shapes.Box(body, "Nitro Flame R", new Vector3(0.14f, seat - 0.05f, -0.98f), new Vector3(0.07f, 0.07f, 0.42f), Palette.NitroFlame, solid: false);
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = sounds.Value.NitroLoop;
        audio.Loop = true;
        audio.PlayOnAwake = false;
        audio.Volume = 0.5f;
        var nitro = root.AddComponent<NitroScript>();
        nitro.lnitro = left;
        nitro.rnitro = right;
        nitro.NitroSound = sounds.Value.NitroStart;
        nitro.Cam = chaseView;
        nitro.fadeOutTexture = sounds.Value.SpeedVeil;
        nitro.normal = 62;
        nitro.zoom = 80;
        nitro.NitroPower = (s.Mass + 80f) * NitroPushPerKg;
    }

    /// <summary>Clear in the middle, a blue haze toward the edges: the boost's full-screen overlay.</summary>
    private static Texture2D SpeedVeilTexture()
    {
        const int w = 128, h = 72;
        var tex = new Texture2D(w, h, "Nitro veil") { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float a = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                tex.SetPixel(x, y, new Color(0.35f, 0.6f, 1f, a * a * 0.55f));
            }
        tex.Apply();
        return tex;
    }
}
