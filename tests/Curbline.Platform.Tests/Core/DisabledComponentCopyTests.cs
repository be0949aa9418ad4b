/*
 * Builds a template with a disabled component, instantiates it, and counts updates to show that
 * the copy stays idle until it is enabled.
 */
using Curbline.Platform;

namespace Curbline.Platform.Tests.Core;

public class DisabledComponentCopyTests
{
    public sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_disabled_component_of_a_template_is_copied_disabled()
    {
        using var t = new TestRuntime();
        // The static GameObject calls below are passed no runtime.
        t.Runtime.MakeCurrent();
        var template = GameObject.CreateTemplate("Template");
        template.AddComponent<Ticker>().Enabled = false;

        var copy = GameObject.Instantiate(template);
        t.Step(2);

        var ticker = copy.GetComponent<Ticker>()!;
        Assert.False(ticker.Enabled);
        Assert.Equal(0, ticker.Updates);
        // Enabling the copy must give exactly one update in the next frame.
        ticker.Enabled = true;
        t.Step();
        Assert.Equal(1, ticker.Updates);
        Assert.Empty(t.Errors);
    }
}
