/*
 * Checks how a UIButton finds its target method by name and what happens when that goes wrong.
 * Tests bind a button to a Screen component, call Click directly without any mouse input, and read
 * the Screen's Calls list to see which overload ran, with which argument and in what order.
 * Failures are looked for in the runtime's captured log, since Click is expected to return
 * normally.
 */
namespace Curbline.Platform.Tests.UI;

public sealed class ButtonBindingTests
{
    private class Screen : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Choose(int option) => Calls.Add($"Choose {option}");
        public void Close() => Calls.Add("Close");
        public void Close(int option) => Calls.Add($"Close {option}");
        private void Hidden() => Calls.Add("Hidden");
        public void Boom() => throw new InvalidOperationException("kaput");
    }

    /// <summary>
    /// Adds nothing on purpose. Reflection on a derived type does not return the private methods of
    /// its base, so the "Hidden" case passes only if the lookup also searches the base types.
    /// </summary>
    private sealed class DerivedScreen : Screen
    {
    }

    [Theory]
    [InlineData(nameof(Screen.Choose), true, 4, "Choose 4")]
    [InlineData(nameof(Screen.Close), false, 0, "Close")]       // no argument bound: the parameterless overload
    [InlineData(nameof(Screen.Close), true, 2, "Close 2")]      // argument bound: the int overload
    [InlineData(nameof(Screen.Choose), false, 0, "Choose 0")]   // only an int overload: it gets 0
    [InlineData("Hidden", false, 0, "Hidden")]                  // level data may bind non-public methods
    public void Click_calls_the_bound_method_with_its_argument(string method, bool hasArg, int arg, string expected)
    {
        using var t = new TestRuntime();
        var screen = t.Make<DerivedScreen>("Menu");
        var b = t.Make<UIButton>("Button");
        if (hasArg) b.Bind(screen, method, arg);
        else b.Bind(screen, method);
        b.Click();
        Assert.Equal([expected], screen.Calls);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_missing_method_logs_a_clear_error_and_nothing_else_happens()
    {
        using var t = new TestRuntime();
        var screen = t.Make<Screen>("Menu");
        var b = t.Make<UIButton>("Play");
        b.Bind(screen, "Nope", 1);
        b.Click();
        b.Click();
        Assert.Empty(screen.Calls);
        // Two clicks give two errors: the failure is reported again on the second click, not just
        // the first time.
        Assert.Equal(2, t.Errors.Count);
        Assert.Contains("Screen has no method 'Nope'", t.Errors[0]);
        Assert.Contains("'Play'", t.Errors[0]);
    }

    [Fact]
    public void An_exception_in_the_bound_method_is_logged_not_thrown()
    {
        using var t = new TestRuntime();
        var screen = t.Make<Screen>("Menu");
        var b = t.Make<UIButton>("Play");
        b.Bind(screen, nameof(Screen.Boom));
        b.Click();
        // Getting this far already shows that Click did not throw; the log must still carry the
        // exception's message.
        Assert.Contains(t.Errors, e => e.Contains("kaput"));
    }

    [Fact]
    public void Non_interactable_buttons_do_not_call_and_the_clicked_event_follows_the_method()
    {
        using var t = new TestRuntime();
        var screen = t.Make<Screen>("Menu");
        var b = t.Make<UIButton>("Play");
        b.Bind(screen, nameof(Screen.Choose), 1);
        var order = new List<string>();
        // The handler reads Calls at the moment the event fires. If the event came before the
        // method, the recorded text would lack "Choose 1". It also shows that the disabled click
        // raised no event, as the list ends with a single entry.
        b.Clicked += _ => order.Add("event after " + string.Join(",", screen.Calls));
        b.Interactable = false;
        b.Click();
        Assert.Empty(screen.Calls);
        b.Interactable = true;
        b.Click();
        Assert.Equal(["event after Choose 1"], order);
    }

    [Fact]
    public void Template_copies_keep_bindings_remapped_to_the_copy()
    {
        using var t = new TestRuntime();
        var template = GameObject.CreateTemplate("Dialog");
        var screen = template.AddComponent<Screen>();
        var buttonGo = new GameObject("Ok", template.Transform);
        // The binding refers to the template's own Screen. Instantiating must swap it for the
        // Screen on the copy; otherwise clicks in the copy would act on the template, which the
        // empty template list below rules out.
        buttonGo.AddComponent<UIButton>().Bind(screen, nameof(Screen.Choose), 7);
        var copy = GameObject.Instantiate(template);
        copy.GetComponentInChildren<UIButton>()!.Click();
        Assert.Empty(screen.Calls);
        Assert.Equal(["Choose 7"], copy.GetComponent<Screen>()!.Calls);
    }
}
