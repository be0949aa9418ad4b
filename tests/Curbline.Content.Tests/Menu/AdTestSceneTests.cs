/*
 * Drives the ad screens through simulated mouse input, then reads the outcome from the store or
 * the active scene. Both tests load a scene, let it run two steps and go through the shared Click
 * helper.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>The ad check and ad test screens raise their flags from real clicks.</summary>
public class AdTestSceneTests
{
    [Theory]
    [InlineData(AdTestScenes.AdCheck, "ShowChartboost", "adss_clear")]
    [InlineData(AdTestScenes.AdCheck, "AdmobAd", "adss_pause")]
    [InlineData(AdTestScenes.AdTest, "Admob", "adss_clear")]
    [InlineData(AdTestScenes.AdTest, "HeyzapVideo", "adss_HeyzapVedio")]
    public void A_click_raises_the_buttons_flag(string scene, string button, string flag)
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        // Starting from 1 shows that opening the screen sets the flag to 0; the 1 read later must
        // then come from the click.
        t.Store.SetInt(flag, 1);
        t.Runtime.LoadSceneNow(scene);
        t.Step(2);
        Assert.Equal(0, t.Store.GetInt(flag));
        Click(t, button);
        Assert.Equal(1, t.Store.GetInt(flag));
    }

    [Fact]
    public void Next_scene_on_the_ad_test_screen_opens_the_first_level()
    {
        using var t = new TestRuntime();
        GameContent.Register(t.Runtime);
        // A one-object scene is enough here, as only the build index is checked.
        t.Runtime.Scenes.Register(1, "Stub level", ctx => _ = new GameObject("Stub"));
        t.Runtime.LoadSceneNow(AdTestScenes.AdTest);
        t.Step(2);
        Click(t, "NextScene");
        Assert.Equal(1, t.Runtime.ActiveScene.BuildIndex);
    }

    private static void Click(TestRuntime t, string name)
    {
        t.Runtime.MakeCurrent();
        // Single throws unless exactly one button has this name.
        var button = GameObject.FindObjectsOfType<UIButton>().Single(b => b.Name == name);
        var r = button.ScreenRect;
        t.Input.SetMousePosition(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        // Press and release fall in separate steps, so the runtime gets a step with the button
        // down and one with it up.
        t.Input.SetMouseButton(0, true);
        t.Step();
        t.Input.SetMouseButton(0, false);
        t.Step();
    }
}
