/*
 * Opens the level screen through the menu with one clear flag stored and checks the captions,
 * which races can be chosen and which scene a choice leads to.
 */
using Curbline.Content.Tests.Menu;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Races;

/// <summary>The level screen's racing row names its levels as races and opens them by the clear flags.</summary>
public class RacingRowTests
{
    [Fact]
    public void Racing_buttons_say_race_and_a_cleared_race_opens_the_next()
    {
        using var t = new TestRuntime();
        // Only race 2 is marked as cleared, which should open race 3 but not race 2 itself.
        t.Store.SetInt("Level_2_Racing", 1);
        var d = new MenuDriver(t, stubLevels: []);
        d.Click("PlayScreen/Play");
        d.Click("ModeSelection/Amateur");

        for (int n = 1; n <= 5; n++)
        {
            var b = d.Button($"Racing/Racing {n}");
            Assert.Equal("Race", b.GameObject.Transform.Find("Caption")!.GetComponent<UIText>()!.Text);
            // "is" binds tighter than "==", so this compares Interactable with (n is 1 or 3).
            Assert.True(b.Interactable == n is 1 or 3, $"Racing {n}: interactable {b.Interactable}");
        }

        d.Click("Racing/Racing 3");
        Assert.Equal(18, d.Int("LoadLevel"));
    }
}
