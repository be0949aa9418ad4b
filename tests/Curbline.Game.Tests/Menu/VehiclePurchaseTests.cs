/*
 * Checks buying and painting on the menu's vehicle screen by clicking its buttons on a simulated
 * runtime. OnVehicle loads the menu, stores the cash, opens the screen and moves on to the wanted
 * vehicle. The tests then click Buy or a paint button and read the outcome from the store, the
 * texts, the panels and the materials. Ownership and cash live in the store, so the checks cover
 * what is saved as well as what is shown.
 */
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Menu;

public class VehiclePurchaseTests
{
    /// <summary>The menu on the vehicle screen, showing vehicle <paramref name="vehicle"/>.</summary>
    private static MenuFixture OnVehicle(TestRuntime t, int vehicle, int cash = 2000)
    {
        var f = MenuFixture.Load(t);
        t.Step();
        t.Store.SetInt("Cash", cash);
        f.OpenVehicleScreenForLevel(0);
        // One click on Next moves on by one vehicle, so vehicle 2 takes two clicks from vehicle 0.
        // The assert below stops a test early if it would otherwise buy or paint the wrong
        // vehicle.
        for (int i = 0; i < vehicle; i++) f.Button("vehicle/Next").Click();
        Assert.Equal(vehicle, f.Menu.VehicleCounter);
        return f;
    }

    [Fact]
    public void Cash_equal_to_the_price_buys_the_vehicle()
    {
        using var t = new TestRuntime();
        var f = OnVehicle(t, 1);
        Assert.True(f.BuyButton.ActiveSelf);
        Assert.All(f.PaintButtons, p => Assert.False(p.GameObject.ActiveSelf));

        f.Button("vehicle/Buy").Click();

        // The default cash of 2000 is exactly the price, so 2000 - 2000 leaves 0, and a stored 1
        // marks the vehicle as owned.
        Assert.Equal(1, t.Store.GetInt("Vehicle 1"));
        Assert.Equal(0, t.Store.GetInt("Cash"));
        Assert.Equal("0", f.CashPlaceHolder.Text);
        Assert.Equal("0", f.CashPlaceHolder2.Text);
        Assert.False(f.BuyButton.ActiveSelf);
        Assert.False(f.MessagePanel.ActiveSelf);
        // The paint buttons appear at once, coloured from the vehicle's own colours.
        Assert.Equal(MenuFixture.PaintColours[1], f.PaintButtons.Select(p => p.Color));
        Assert.All(f.PaintButtons, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Cash_below_the_price_shows_the_message_for_10_seconds()
    {
        using var t = new TestRuntime();
        var f = OnVehicle(t, 2);
        f.Button("vehicle/Buy").Click();

        Assert.True(f.MessagePanel.ActiveSelf);
        Assert.Equal(MenuFixture.LessCash, f.MessageText.Text);
        Assert.Equal(0, t.Store.GetInt("Vehicle 2"));
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        Assert.True(f.BuyButton.ActiveSelf);

        // 9.9 s and then 9.9 + 0.2 = 10.1 s bracket the moment the panel hides.
        t.StepSeconds(9.9f);
        Assert.True(f.MessagePanel.ActiveSelf);
        t.StepSeconds(0.2f);
        Assert.False(f.MessagePanel.ActiveSelf);
    }

    [Fact]
    public void Two_failed_purchases_hide_the_message_10_seconds_after_the_first()
    {
        using var t = new TestRuntime();
        var f = OnVehicle(t, 2);
        f.Button("vehicle/Buy").Click();
        t.StepSeconds(3f);
        f.Button("vehicle/Buy").Click();
        // This is 3 + 7.1 = 10.1 s after the first click but 7.1 s after the second, so a timer
        // restarted by the second click would still show the panel.
        t.StepSeconds(7.1f);
        Assert.False(f.MessagePanel.ActiveSelf);
    }

    [Fact]
    public void A_price_that_is_not_a_number_buys_nothing()
    {
        using var t = new TestRuntime();
        var f = OnVehicle(t, 1);
        // The third character is a letter O, so the price cannot be parsed although 2000 in cash
        // is at hand. The logged error has to quote the bad text.
        f.Menu.vehiclePrices[1] = "20O0";
        f.Button("vehicle/Buy").Click();
        Assert.Equal(0, t.Store.GetInt("Vehicle 1"));
        Assert.Equal(2000, t.Store.GetInt("Cash"));
        Assert.Contains(t.Errors, e => e.Contains("20O0", StringComparison.Ordinal));
    }

    [Fact]
    public void Paint_buttons_recolour_the_material_of_the_vehicle_on_show()
    {
        using var t = new TestRuntime();
        var f = OnVehicle(t, 0);
        Assert.Equal(MenuFixture.PaintColours[0], f.PaintButtons.Select(p => p.Color));
        f.Button("vehicle/Paint2").Click();
        // Paint button names count from zero, so Paint2 takes the colour at index 2.
        Assert.Equal(MenuFixture.PaintColours[0][2], f.Mats[0].Color);
        Assert.Equal(Curbline.Platform.Color.White, f.Mats[1].Color);
    }

    [Fact]
    public void Buying_then_painting_paints_the_new_vehicle()
    {
        using var t = new TestRuntime();
        var f = OnVehicle(t, 1);
        f.Button("vehicle/Buy").Click();
        f.Button("vehicle/Paint1").Click();
        Assert.Equal(MenuFixture.PaintColours[1][1], f.Mats[1].Color);
        Assert.Equal(Curbline.Platform.Color.White, f.Mats[0].Color);
    }
}
