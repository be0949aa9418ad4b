/*
 * Measures the nitro by comparison: Gain rides the same level in a fresh runtime, once with the
 * engine alone and once with boost, and the test compares the two speed gains. A separate test
 * looks through the vehicle templates for the nitro component.
 */
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Vehicles;

/// <summary>The superbike's keyboard nitro in a real level: W with Left Shift lights both flames, widens the
/// picture, drains the charge and pushes the bike on faster than the engine alone.</summary>
public class BikeNitroTests
{
    /// <summary>
    /// Serves both as the stored vehicle selection and as the position in the list from ForLevel,
    /// so the two orders must agree.
    /// </summary>
    private const int Superbike = 5;

    /// <summary>
    /// Returns the speed gained in km/h over 1.2 seconds, after a run-up of 1.5 seconds that both
    /// rides share. The callback runs while the keys are still down, because half a second after
    /// release the flames must be out.
    /// </summary>
    private static float Gain(bool boost, Action<NitroScript, Camera>? whileBoosting = null)
    {
        using var t = new TestRuntime();
        var (bike, _) = CrashPenaltyTests.Drive(t, GameEdition.Moto, scene: 1, vehicle: Superbike);
        var nitro = bike.GetComponent<NitroScript>()!;
        var body = bike.GetComponent<Rigidbody>()!;
        t.Press(KeyCode.W);
        t.StepSeconds(1.5f);
        float before = body.Velocity.Length();
        if (boost) t.Press(KeyCode.LeftShift);
        t.StepSeconds(1.2f);
        whileBoosting?.Invoke(nitro, Camera.Main!);
        float gain = body.Velocity.Length() - before;
        t.Release(KeyCode.LeftShift);
        t.Release(KeyCode.W);
        t.StepSeconds(0.5f);
        Assert.False(nitro.lnitro!.GetComponent<MeshRenderer>()!.Enabled, "the flames go out with the boost");
        return gain * 3.6f;
    }

    [Fact]
    public void Boosting_lights_the_flames_widens_the_view_and_pushes_the_bike_on()
    {
        float plain = Gain(boost: false);
        float boosted = Gain(boost: true, (nitro, cam) =>
        {
            Assert.True(nitro.lnitro!.GetComponent<MeshRenderer>()!.Enabled && nitro.rnitro!.GetComponent<MeshRenderer>()!.Enabled);
            Assert.True(cam.FieldOfView > 68f, $"field of view {cam.FieldOfView}");
        });
        Assert.True(boosted > plain + 8f, $"plain {plain:F1} km/h, boosted {boosted:F1} km/h");
    }

    [Fact]
    public void Only_the_superbike_carries_the_nitro()
    {
        using var t = new TestRuntime();
        var set = VehicleSet.For(t.Runtime);
        // Compares the full list of indices, so a second vehicle with nitro fails as surely as a
        // missing one.
        Assert.Equal([Superbike], set.ForLevel(false).Select((b, i) => (b, i)).Where(x => x.b.GetComponent<NitroScript>() is not null).Select(x => x.i));
    }
}
