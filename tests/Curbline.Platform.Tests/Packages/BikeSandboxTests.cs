/*
 * Registers the sandbox scene, loads it by name and runs 120 frames without a window, then checks
 * that bike, camera and minimap are there and wired to each other.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Packages;

public class BikeSandboxTests
{
    [Fact]
    public void Sandbox_builds_a_complete_bike_and_runs_headless_without_errors()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register(BikeSandbox.SceneName, BikeSandbox.Build);
        SceneManager.LoadScene(BikeSandbox.SceneName);
        t.Step(120);
        // Checked before the lookups, so an error logged while building or running is reported
        // rather than the missing object it caused.
        Assert.Empty(t.Errors);
        var bike = GameObject.FindWithTag("Player")!.GetComponent<MotorbikeController>()!;
        Assert.NotNull(bike.FrontWheel);
        Assert.NotNull(bike.RearWheel);
        Assert.Equal("Body", bike.MainBody.Name);
        var cam = GameObject.FindObjectOfType<MotorbikeCamera>()!;
        Assert.Same(bike.Transform, cam.Target);
        Assert.All(cam.Views, v => Assert.NotNull(v));
        Assert.NotNull(GameObject.FindObjectOfType<Minimap>());
        Assert.NotNull(bike.GetComponentInChildren<Animator>());
    }
}
