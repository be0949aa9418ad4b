/*
 * Copies the plain and trailer templates into one runtime and checks that the lamps each light
 * controller refers to sit beneath that same copy, which a reference still pointing at the
 * template would fail. It then switches on the indicator and front lights of one copy and steps
 * time forward. The copies all stay alive, so an error logged by any of them fails the final
 * check.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.LevelScenes;

/// <summary>The bikes' lamps and sounds reach their light controller and work on a copied bike.</summary>
public class BikeLightsTests
{
    [Fact]
    public void Every_bike_copy_has_its_lamps_and_clips_and_blinks_its_own_lamp()
    {
        using var t = new TestRuntime();
        var set = VehicleSet.For(t.Runtime);
        foreach (var template in set.Plain.Concat(set.WithTrailer))
        {
            var bike = GameObject.Instantiate(template, new Vector3(0, 0.4f, 0), Quaternion.Identity);
            var lights = bike.GetComponent<LightController>()!;
            Assert.All(new[] { lights.leftInd, lights.rightInd, lights.frontLights }, l => Assert.True(l.IsAlive() && l!.Transform.IsChildOf(bike.Transform)));
            Assert.All(new[] { lights.reverseClip, lights.brakeClip, lights.windShieldClip, lights.hornClip, lights.indicatorClip, lights.lightsOnClip, lights.parkClip },
                c => Assert.True(c is { Length: > 0 }));
            Assert.Equal(5, lights.radioChatterClips.Length);
            Assert.False(lights.frontLights!.ActiveSelf);
        }

        var first = GameObject.FindObjectsOfType<LightController>()[0];
        t.Step();
        first.leftIndOn();
        first.frontLightsToggle();
        // The indicator is read at one instant, so this wait must end while the lamp is lit.
        t.StepSeconds(1.1f);
        Assert.True(first.leftInd!.ActiveInHierarchy);
        Assert.True(first.frontLights!.ActiveSelf);
        Assert.True(t.Errors.Count == 0, string.Join("\n", t.Errors));
    }
}
