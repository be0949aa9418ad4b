using Curbline.Content.Tests.Vehicles;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.CarEdition;

/// <summary>The car edition's nitro in a real level: Left Shift or the NOS button lights the flame, pushes the
/// car on faster than the engine alone and drains the bar, which refills afterwards.</summary>
public class CarNitroTests
{
    /// <summary>Speed gained in two seconds of full throttle from a rolling start down the first straight.</summary>
    private static (float Gain, nossystem Nos, UIImage Bar, GameObject Flame) Accelerate(bool shift, bool button)
    {
        using var t = new TestRuntime();
        var (car, _) = CrashPenaltyTests.Drive(t, GameEdition.Car);
        var controller = car.GetComponent<CarController>()!;
        var nos = car.GetComponent<nossystem>()!;
        var bar = GameObject.FindObjectOfType<NitroButton>()!.bar!;
        var hold = GameObject.Find(CarLevelUi.NitroName)!.GetComponent<UIHoldButton>()!;
        t.Press(KeyCode.W);
        t.StepSeconds(1.5f);
        float before = controller.Speed;
        if (shift) t.Press(KeyCode.LeftShift);
        if (button) hold.Press();
        t.StepSeconds(1f);
        var flame = nos.Lnitro!;
        bool lit = flame.ActiveSelf;
        float fill = bar.FillAmount;
        t.StepSeconds(1f);
        float gain = controller.Speed - before;
        if (shift || button)
        {
            Assert.True(lit, "the flame burns while boosting");
            Assert.InRange(fill, 0.5f, 0.8f);
        }
        t.Release(KeyCode.LeftShift);
        if (button) hold.Release();
        t.StepSeconds(1f);
        Assert.False(flame.ActiveSelf, "the flame goes out with the boost");
        t.Release(KeyCode.W);
        t.StepSeconds(10f);
        Assert.True(bar.FillAmount > 0.99f, "the charge refills");
        return (gain, nos, bar, flame);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Boosting_pushes_the_car_on_faster_than_the_engine_alone(bool shift, bool button)
    {
        float plain = Accelerate(false, false).Gain;
        float boosted = Accelerate(shift, button).Gain;
        // Two seconds of boost add about 25 km/h on top of the engine's pull.
        Assert.True(boosted > plain + 15f, $"plain {plain:F1} km/h, boosted {boosted:F1} km/h");
    }
}
