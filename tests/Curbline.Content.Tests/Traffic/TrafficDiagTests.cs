/*
 * Runs the traffic of one scene for 180 simulated seconds and writes a diary of impacts, stuck
 * cars, flips and laps, asserting nothing about them itself. Per-car dictionaries carry state from
 * frame to frame. The first pass over the cars updates speeds, standing times and histories, and
 * the second records births and tilt. Lines gather in a list that is printed only after the loop,
 * so an exception midway leaves the diary unwritten.
 */
using System.Numerics;
using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;
using Xunit.Abstractions;

namespace Curbline.Content.Tests.Traffic;

public class TrafficDiagTests(ITestOutputHelper output)
{
    /// <summary>
    /// Casts a ray up to 15 ahead from the car's own raycastPoint, on all layers, to show what may
    /// be holding it up. The car must carry a carStopScript with that point set, or the
    /// null-forgiving reads throw.
    /// </summary>
    private static string Sight(AICar_Script c)
    {
        var eye = c.GetComponent<carStopScript>()!.raycastPoint!;
        if (!Physics.Raycast(eye.Position, eye.Forward, out var hit, 15f, Physics.AllLayers)) return "sees nothing";
        return $"sees {hit.Collider!.GameObject.Name} layer {hit.Collider.GameObject.Layer} root {hit.Collider.GameObject.Transform.Root.Name} at {hit.Distance:F1}";
    }

    [Theory]
    [InlineData(21, 1)]

    public void Diag(int scene, int mode)
    {
        using var t = new TestRuntime();
        CrashPenaltyTests.Drive(t, GameEdition.Moto, scene, mode);
        var flipped = new HashSet<AICar_Script>();
        var born = new Dictionary<AICar_Script, float>();
        float time = 0;
        var log = new List<string>();
        var hist = new Dictionary<AICar_Script, List<string>>();
        var reported = new HashSet<AICar_Script>();
        var lastVel = new Dictionary<AICar_Script, Vector3>();
        var still = new Dictionary<AICar_Script, float>();
        var worstStill = new Dictionary<AICar_Script, float>();
        var laps = new Dictionary<AICar_Script, int>();
        var lastWp = new Dictionary<AICar_Script, int>();
        for (int f = 0; f < 60 * 180; f++)
        {
            t.Step();
            time += 1 / 60f;
            t.Runtime.MakeCurrent();
            var cars = GameObject.FindObjectsOfType<AICar_Script>();
            foreach (var c in cars)
            {
                var vel = c.GetComponent<Rigidbody>()!.Velocity;
                float v = vel.Length();
                // A velocity change above 2.5 within one frame, which at 60 frames a second is 150
                // m/s², is taken as a collision rather than driving. A car seen for the first time
                // has no previous velocity and is passed over.
                if (lastVel.TryGetValue(c, out var lv) && (vel - lv).Length() > 2.5f)
                {
                    var rb0 = c.GetComponent<Rigidbody>()!;
                    // Leaves out scenery without a rigidbody and the car's own colliders. Distinct
                    // works on names, so a body with several colliders is listed once, and so are
                    // two cars that share a name.
                    var near = string.Join(",", Physics.OverlapSphere(c.Transform.Position, 6f).Where(x => x.AttachedRigidbody is not null && x.AttachedRigidbody != rb0).Select(x => x.AttachedRigidbody!.GameObject.Name).Distinct());
                    log.Add($"IMPACT {time:F2} {c.GameObject.Name} at {c.Transform.Position} dv {(vel - lv).Length():F1} near {near}");
                }
                lastVel[c] = vel;
                // Grows by a sixtieth of a second per slow frame and falls back to zero in the
                // first frame at 0.5 or faster, so it measures one unbroken stand; worstStill
                // keeps the longest.
                still[c] = v < 0.5f ? still.GetValueOrDefault(c) + 1 / 60f : 0f;
                worstStill[c] = MathF.Max(worstStill.GetValueOrDefault(c), still[c]);
                if (!hist.ContainsKey(c)) hist[c] = new List<string>();
                // One sample every 30 frames, or half a second; the reports below that take the
                // last 24 samples therefore reach back about 12 seconds.
                if (f % 30 == 0) hist[c].Add($"{time:F1} {c.Transform.Position} hd {Vec.ToEuler(c.Transform.Rotation).Y:F0} v {v:F1} br {c.BrakePower} wp {c.currentWaypoint} st {c.FrontLeftWheel!.SteerAngle:F1}");
                // Here born holds the time a car was first seen, not its age, so the test picks
                // taxis present from the first second. The default of 99 turns away cars not yet
                // recorded, as births are entered in the later pass. Every third frame gives 20
                // lines a second.
                if (c.GameObject.Name == "Taxi" && born.GetValueOrDefault(c, 99f) < 1f && c.Transform.Position.X < -140 && time > 26.5f && time < 29f && f % 3 == 0)
                {
                    var rb = c.GetComponent<Rigidbody>()!;
                    var wheels = string.Join(",", c.GetComponentsInChildren<WheelCollider>().Select(w => w.GetGroundHit(out var wh) ? $"{wh.Collider?.GameObject.Name}:{wh.Force:F0}" : "air"));
                    var near = string.Join(",", Physics.OverlapSphere(c.Transform.Position, 4f).Where(x => x.AttachedRigidbody != rb).Select(x => x.GameObject.Name));
                    log.Add($"F {time:F2} {c.Transform.Position} hd {Vec.ToEuler(c.Transform.Rotation).Y:F0} v {rb.Velocity} w {rb.AngularVelocity} {wheels} near {near}");
                }
                // Add returns false for a car already in the set, so each car gets this report at
                // its first stand of over five seconds and not again.
                if (still[c] > 5f && reported.Add(c))
                {
                    log.Add($"STUCK {c.GameObject.Name}#{c.GetHashCode()} at {time:F1} {Sight(c)}");
                    foreach (var h in hist[c].TakeLast(24)) log.Add("    " + h);
                    foreach (var o in cars.Where(o => o != c && Vector3.Distance(o.Transform.Position, c.Transform.Position) < 12))
                    {
                        log.Add($"  near {o.GameObject.Name}#{o.GetHashCode()}");
                        foreach (var h in hist[o].TakeLast(24)) log.Add("      " + h);
                    }
                }
                // The waypoint index normally climbs, so a drop is read as wrapping round: going
                // from 11 to 0 adds a lap. An unseen car compares with 0 and cannot count one.
                if (c.currentWaypoint < lastWp.GetValueOrDefault(c)) laps[c] = laps.GetValueOrDefault(c) + 1;
                lastWp[c] = c.currentWaypoint;
            }
            if (f % 30 == 0 && time < 0)
                foreach (var c in cars.Where(c => MathF.Abs(c.Transform.Position.Z + 153.5f) < 5 && c.Transform.Position.X < 0))
                    log.Add($"{time:F2} T {c.GameObject.Name}#{c.GetHashCode()} at {c.Transform.Position} fwd {c.Transform.Forward} v {c.GetComponent<Rigidbody>()!.Velocity} st {c.FrontLeftWheel!.SteerAngle:F1} gear {c.CurrentGear} rpm {c.FrontLeftWheel!.Rpm:F0} mt {c.FrontLeftWheel.MotorTorque:F0} wp {c.currentWaypoint} at {c.waypoints[c.currentWaypoint].Position}");
            if (f % 300 == 0 && time < 0)
                foreach (var c in cars)
                    log.Add($"{time:F2}   {c.GameObject.Name}#{c.GetHashCode()} at {c.Transform.Position} v {c.GetComponent<Rigidbody>()!.Velocity.Length():F1} brake {c.BrakePower} torque {c.EngineTorque} wp {c.currentWaypoint}/{c.waypoints.Length} en {c.Enabled}");
            foreach (var c in cars)
            {
                if (!born.ContainsKey(c)) { born[c] = time; log.Add($"{time:F2} born {c.GameObject.Name}#{c.GetHashCode()} at {c.Transform.Position}"); }
                // Angle between the car's up axis and the vertical: a dot product of 1 gives 0
                // degrees, 0 gives 90. The clamp matters because rounding can push the product
                // just past 1, where Acos returns NaN and the comparison below would be false.
                float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(c.Transform.Up, Vector3.UnitY), -1, 1)) * 180 / MathF.PI;
                if (tilt > 40 && flipped.Add(c))
                {
                    var p = c.Transform.Position;
                    var near = cars.Where(o => o != c && Vector3.Distance(o.Transform.Position, p) < 8).Select(o => $"{o.GameObject.Name}#{o.GetHashCode()} {Vector3.Distance(o.Transform.Position, p):F1}m age {time - born[o]:F1}");
                    log.Add($"{time:F2} FLIP {c.GameObject.Name}#{c.GetHashCode()} age {time - born[c]:F1} at {p} tilt {tilt:F0} v {c.GetComponent<Rigidbody>()!.Velocity} near: {string.Join("; ", near)}");
                }
            }
        }
        foreach (var l in log) output.WriteLine(l);
        // Cars that got stuck are printed again with their whole history, not just the samples
        // before the stand.
        foreach (var c in reported) { output.WriteLine($"FULL {c.GameObject.Name}#{c.GetHashCode()}"); foreach (var h in hist[c]) output.WriteLine("  " + h); }
        output.WriteLine($"flipped {flipped.Count} put back {GameObject.FindObjectOfType<TrafficManager>()!.PutBackCount}");
        foreach (var c in worstStill.Keys) output.WriteLine($"{c.GameObject.Name}#{c.GetHashCode()} laps {laps.GetValueOrDefault(c)} worst still {worstStill[c]:F1}s now {still[c]:F1} at {c.Transform.Position} en {c.Enabled} brake {c.BrakePower} wp {c.currentWaypoint} {Sight(c)}");
    }
}
