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

    public static void Rider(GameObject rider, Transform bike, Transform eventPoint, BikeFactory.RiderTargets ik)
    {
        var crash = rider.AddComponent<AudioSource>();
        crash.Clip = sounds.Value.Crash;
        crash.PlayOnAwake = false;
        crash.SpatialBlend = 1f;
        var anim = rider.AddComponent<BikeAnimation>();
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
}
