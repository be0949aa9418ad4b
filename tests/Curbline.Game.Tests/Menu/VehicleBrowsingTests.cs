/*
 * Checks browsing on the vehicle screen, where Next and Previous move VehicleCounter in a ring
 * through the indexes 0 to 2, and the model, texts and buy button follow it. OnVehicleScreen loads
 * the menu, runs a frame and opens the screen for level 0. The counter survives leaving the screen
 * and coming back. A last test fixes the turntable's speed per frame.
 */
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class VehicleBrowsingTests
{
    private static MenuFixture OnVehicleScreen(TestRuntime t)
    {
        var f = MenuFixture.Load(t);
        t.Step();
        f.OpenVehicleScreenForLevel(0);
        return f;
    }

    /// <summary>
    /// Collects the indexes of all active models instead of the first one, so a model left visible
    /// by mistake fails the comparison.
    /// </summary>
    private static int[] ShownModels(MenuFixture f) =>
        Enumerable.Range(0, f.Vehicles.Length).Where(i => f.Vehicles[i].ActiveSelf).ToArray();

    [Theory]
    [InlineData("Previous", 0, 2)]
    [InlineData("Next", 2, 0)]
    [InlineData("Next", 0, 1)]
    [InlineData("Previous", 2, 1)]
    public void Browsing_wraps_around_and_logs_the_index_before_the_change(string button, int from, int to)
    {
        using var t = new TestRuntime();
        var f = OnVehicleScreen(t);
        while (f.Menu.VehicleCounter != from) f.Button("vehicle/Next").Click();
        // Drops the lines logged by the clicks that led to the starting index, so just the click
        // under test is compared.
        t.Log.Clear();

        f.Button("vehicle/" + button).Click();

        Assert.Equal(to, f.Menu.VehicleCounter);
        // The line holds the old index: Previous from 0 logs "0" although the counter is then 2.
        Assert.Equal([from.ToString()], t.Log.Messages);
        Assert.Equal([to], ShownModels(f));
        Assert.Equal(MenuFixture.VehicleData[to].Name, f.NamePlaceHolder.Text);
        Assert.Equal(MenuFixture.VehicleData[to].Price, f.PricePlaceHolder.Text);
        Assert.Equal(f.Menu.topSpeed[to], f.TopSpeedPlaceHolder.Text);
        Assert.Equal(f.Menu.acceleration[to], f.AccelerationPlaceHolder.Text);
        Assert.Equal(f.Menu.handling[to], f.HandlingPlaceHolder.Text);
        // On a fresh store vehicle 0 is the one already owned, so the buy button is hidden for it
        // and shown for 1 and 2.
        Assert.Equal(to != 0, f.BuyButton.ActiveSelf);
    }

    [Fact]
    public void Coming_back_to_the_vehicle_screen_shows_the_panels_of_the_vehicle_on_show()
    {
        using var t = new TestRuntime();
        var f = OnVehicleScreen(t);
        f.Button("vehicle/Next").Click();
        f.Button("vehicle/Next").Click();
        // In mode 0 Back leads to level selection. Two Next clicks have set the counter to 2, and
        // it must not be reset by this detour.
        f.Button("vehicle/Back").Click();
        Assert.Equal(MainMenuState.LevelSelectionScreen, f.Menu.currentState);
        f.Button("level/Continue").Click();

        Assert.Equal(2, f.Menu.VehicleCounter);
        Assert.Equal([2], ShownModels(f));
        Assert.Equal(MenuFixture.VehicleData[2].Name, f.NamePlaceHolder.Text);
        Assert.Equal(MenuFixture.VehicleData[2].Price, f.PricePlaceHolder.Text);
        Assert.True(f.BuyButton.ActiveSelf);
    }

    [Fact]
    public void The_turntable_turns_a_fixed_angle_each_frame()
    {
        using var t = new TestRuntime();
        var f = OnVehicleScreen(t);
        var before = f.Turntable.Transform.LocalEulerAngles.Y;
        // The angle must not depend on the frame time: 10 frames give 10 * 20 * 0.02 = 4 degrees,
        // whereas scaling by 1/30 second would give about 6.67.
        t.Step(10, 1f / 30f);
        float turned = f.Turntable.Transform.LocalEulerAngles.Y - before;
        Assert.Equal(10 * 20f * 0.02f, turned, 2);
    }
}
