/*
 * Drags a slider with the test mouse and sets its value directly, checking that both ways stay
 * within its bounds and that a bound method hears of the changes made by dragging.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.UI;

public sealed class SliderTests
{
    private sealed class Settings : Behaviour
    {
        public readonly List<float> Values = new();
        public void OnVolume(float v) => Values.Add(v);
    }

    [Fact]
    public void Dragging_sets_the_value_within_bounds_and_notifies()
    {
        using var t = new TestRuntime();
        var settings = t.Make<Settings>("Settings");
        var canvas = t.MakeCanvas();
        var s = t.Make<UISlider>("Volume", canvas.Transform);
        s.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, -10), new Vector2(300, 10)); // x 100..300
        s.MinValue = 0;
        s.MaxValue = 10;
        s.Target = settings;
        s.OnChangedMethod = nameof(Settings.OnVolume);

        t.PressAt(new Vector2(150, 360));
        // The press is 50 px along a 200 px track, a quarter of the range 0 to 10, hence 2.5.
        Assert.Equal(2.5f, s.Value, 3);
        t.MoveTo(new Vector2(900, 360)); // dragging past the end stays at the maximum
        t.Step();
        Assert.Equal(10f, s.Value);
        t.ReleaseMouse();
        // This is the left end, which would read 0 if the drag were still on. The log also holds
        // just two values, so neither the release nor this move notified.
        t.MoveTo(new Vector2(100, 360));
        t.Step();
        Assert.Equal(10f, s.Value); // no longer dragging
        Assert.Equal([2.5f, 10f], settings.Values);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Value_is_clamped(float set, float read)
    {
        using var t = new TestRuntime();
        var s = t.Make<UISlider>("Volume");
        s.Value = set;
        Assert.Equal(read, s.Value);
    }
}
