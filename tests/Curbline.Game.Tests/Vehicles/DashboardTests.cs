/*
 * Checks the two dashboards: the flat one, which reads a bike controller, and the one in the
 * world, which reads published values. Build makes the canvas widgets and the bike, and either
 * hands the widgets over or leaves them to be found by tag. Each test writes known bike values,
 * steps the runtime so the displays update, and then reads the widgets back. Both dashboards turn
 * engine speed into a needle angle in the same way.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Vehicles;

public class DashboardTests
{
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// Speed decides first: at 1 or below, negative speeds included, the display is N whatever the
    /// gear. Above 1, gear 0 or less shows R and the others show their number, so gear 2 reads N at
    /// 1 and 2 at 1.01.
    /// </summary>
    public static TheoryData<int, float, string, Color> GearRows => new()
    {
        { 2, 1f, "N", White },
        { 2, 1.01f, "2", Green },
        { 1, 1.5f, "1", Green },
        { 5, 120f, "5", Green },
        { 0, 5f, "R", Red },
        { -1, 5f, "R", Red },
        { 0, 0f, "N", White },
        { 3, -4f, "N", White },
    };

    [Theory]
    [MemberData(nameof(GearRows))]
    public void The_gear_indicator_shows_the_bike_s_gear_reverse_or_neutral(int gear, float speed, string text, Color colour)
    {
        using var t = new TestRuntime();
        var d = Build(t);
        Fixtures.SetBike(d.Bike, speed: speed, gear: gear);
        t.Step();
        Assert.Equal(text, d.Gear.Text);
        Assert.Equal(colour, d.Gear.Color);
    }

    /// <summary>
    /// The fraction is dropped, not rounded down: -3.7 gives -3, where a floor would give -4.
    /// </summary>
    [Theory]
    [InlineData(12.9f, "12")]
    [InlineData(-3.7f, "-3")]
    [InlineData(1.5f, "1")]
    [InlineData(0f, "0")]
    [InlineData(1234.99f, "1234")]
    public void Speed_number_truncates_toward_zero(float speed, string text) => Assert.Equal(text, BikeGUI.SpeedText(speed));

    /// <summary>
    /// The rows fit rpm / 20 - 175, held between -180 and 90. So 5300 gives 265 - 175 = 90, the
    /// upper stop, and -100 gives exactly -180, the lower one.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(3000f, -25f)]
    [InlineData(5300f, 90f)]
    [InlineData(6000f, 90f)]
    [InlineData(-100f, -180f)]
    [InlineData(-2000f, -180f)]
    public void Tachometer_angle_is_clamped(float rpm, float angle) => Assert.Equal(angle, BikeGUI.TachometerAngle(rpm), 3);

    private sealed record Dash(BikeGUI Gui, MotorbikeController Bike, UIImage Needle, UIImage Bar, UIText Speed, UIText Gear);

    private static Dash Build(TestRuntime t, bool handOver = true)
    {
        var ui = t.Make("Canvas");
        var needle = t.Make("Needle", ui.Transform).AddComponent<UIImage>();
        needle.Tag = "Needle";
        var bar = t.Make("Bar", ui.Transform).AddComponent<UIImage>();
        bar.Tag = "Bar";
        var speed = t.Make("Speed", ui.Transform).AddComponent<UIText>();
        speed.Tag = "SpeedText";
        var gear = t.Make("Gear", ui.Transform).AddComponent<UIText>();
        gear.Tag = "GearText";
        var bikeObject = Fixtures.Player(t);
        var bike = bikeObject.AddComponent<MotorbikeController>();
        // Disabled so that the controller's own frame code does not run over the values a test
        // sets.
        bike.Enabled = false;
        var gui = bikeObject.AddComponent<BikeGUI>();
        // Without the hand-over the fields stay unset, and the tags given above are the way to the
        // widgets.
        if (handOver)
        {
            gui.tachometerNeedle = needle;
            gui.barShiftGUI = bar;
            gui.speedText = speed;
            gui.GearText = gear;
        }
        return new Dash(gui, bike, needle, bar, speed, gear);
    }

    [Fact]
    public void The_dashboard_shows_the_bike_every_frame()
    {
        using var t = new TestRuntime();
        var d = Build(t);
        Fixtures.SetBike(d.Bike, speed: 87.6f, gear: 3, rpm: 0f, shiftPower: 50f);
        t.Step();

        Assert.Equal("87", d.Speed.Text);
        Assert.Equal("3", d.Gear.Text);
        Assert.Equal(Green, d.Gear.Color);
        Assert.Equal(-175f, d.Gui.NeedleAngle, 3);
        // The image turns by the negated angle: -175 becomes 175 here, and 90 becomes -90 below,
        // which reads back as 270.
        Assert.Equal(175f, d.Needle.Transform.EulerAngles.Z, 2);
        // Shift power is a percentage of the bar's width, so 50 scales X to 0.5 while Y and Z stay
        // 1.
        Assert.Equal(new Vector3(0.5f, 1f, 1f), d.Bar.Transform.LocalScale);

        // Speed 0.5 in gear 0 shows neutral rather than reverse, and 6000 rpm runs into the upper
        // needle stop.
        Fixtures.SetBike(d.Bike, speed: 0.5f, gear: 0, rpm: 6000f, shiftPower: 130f);
        t.Step();
        Assert.Equal("0", d.Speed.Text);
        Assert.Equal("N", d.Gear.Text);
        Assert.Equal(White, d.Gear.Color);
        Assert.Equal(90f, d.Gui.NeedleAngle, 3);
        Assert.Equal(270f, d.Needle.Transform.EulerAngles.Z, 2);
        // The bar is not capped at full width: 130 gives 1.3.
        Assert.Equal(1.3f, d.Bar.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Handed_over_widgets_need_no_tag_look_ups()
    {
        using var t = new TestRuntime();
        var d = Build(t);
        t.Step();
        Assert.False(t.Log.Contains("Sucess"));
        Assert.Same(d.Bike, d.Gui.bikeScript);
    }

    [Fact]
    public void A_bike_placed_in_the_scene_finds_its_widgets_by_tag()
    {
        using var t = new TestRuntime();
        var d = Build(t, handOver: false);
        t.Step();
        // The log entry marks the look-up by tag; the text must match the logged spelling letter
        // for letter.
        Assert.True(t.Log.Contains("Sucess"));
        Assert.Same(d.Needle, d.Gui.tachometerNeedle);
        Assert.Same(d.Bar, d.Gui.barShiftGUI);
        Assert.Same(d.Speed, d.Gui.speedText);
        Assert.Same(d.Gear, d.Gui.GearText);
    }
}

public class WorldDashboardTests
{
    [Fact]
    public void The_world_needle_turns_about_z_only_and_keeps_its_other_angles()
    {
        using var t = new TestRuntime();
        var hud = t.Make<HudNeedleManager>("Needle3D");
        // Tilted about X and Y beforehand, so an update that overwrote those angles would show.
        hud.Transform.LocalRotation = Vec.Euler(10f, 20f, 0f);
        Fixtures.SetPublished(rpm: 3000f, speed: 0f);
        t.Step();
        // 3000 / 20 - 175 = -25, which the needle again shows negated, as 25 about Z.
        Assert.Equal(-25f, hud.thisAngle, 3);
        var e = hud.Transform.LocalEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Y, 2);
        Assert.Equal(25f, e.Z, 2);

        Fixtures.SetPublished(rpm: -5000f, speed: 0f);
        t.Step();
        // -5000 would give -425, so the lower stop applies.
        Assert.Equal(-180f, hud.thisAngle, 3);
    }

    [Fact]
    public void The_world_speed_label_shows_the_published_speed()
    {
        using var t = new TestRuntime();
        var go = t.Make("Speed3D");
        // The label sits on the same object as the manager, which is given no other reference to
        // it.
        var label = go.AddComponent<TextMesh>();
        go.AddComponent<HudSpeedManager>();
        Fixtures.SetPublished(rpm: 0f, speed: 64.8f);
        t.Step();
        Assert.Equal("64", label.Text);
    }
}
