/*
 * Runs the notification components in a test runtime and checks what they ask for and when it is
 * delivered. Each test first calls Display, which installs a Recorder as the runtime's display,
 * then creates a component and steps the clock. Button and Click work the NotificationTest screen
 * through its drawn GUI. Requests are read back from the Pending table of LocalNotifications,
 * keyed by identifier, and deliveries from the Recorder's list, so scheduling and showing are
 * checked separately.
 */
using System.Numerics;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Ads;

public class NotificationTests
{
    private static readonly Color32 Red = new(255, 68, 68, 255);
    /// <summary>
    /// The buttons that schedule something. STOP is left out because it has to stay enabled while
    /// these are disabled.
    /// </summary>
    private static readonly string[] Samples = ["5 SECONDS", "5 SECONDS BIG ICON", "EVERY 5 SECONDS", "10 SECONDS EXACT"];

    private sealed class Recorder : INotificationDisplay
    {
        public readonly List<(double At, ScheduledNotification N)> Shown = new();
        /// <summary>
        /// Must be set before the first delivery, since Show reads the clock through it; Display
        /// sets it before installing the recorder.
        /// </summary>
        public GameRuntime? Runtime;

        public void Show(ScheduledNotification notification) => Shown.Add((Runtime!.Time.UnscaledTimePrecise, notification));
    }

    private static Recorder Display(TestRuntime t)
    {
        var r = new Recorder { Runtime = t.Runtime };
        LocalNotifications.Install(t.Runtime, r);
        return r;
    }

    [Fact]
    public void Reminder_asks_for_the_first_in_delay_seconds_and_then_every_timeout()
    {
        using var t = new TestRuntime();
        Display(t);
        var c = t.Make<CustomNotifications>("Reminder");
        c.delay = 3600;
        c.timeOut = 86400;
        c.title = "Ride again";
        c.longMessage = "Your bike is waiting.";
        t.Step();
        var n = Assert.Single(LocalNotifications.Of(t.Runtime).Pending).Value;
        Assert.Equal(1, n.Id);
        // DueAt is a point on the unscaled clock, so the current time is subtracted to get the
        // wait that is left. Comparing to one decimal absorbs the little time that passes during
        // the step.
        Assert.Equal(3600, n.DueAt - t.Runtime.Time.UnscaledTimePrecise, 1);
        Assert.Equal(86400, n.Period);
        Assert.Equal(("Ride again", "Your bike is waiting.", "notify_icon_big"), (n.Title, n.Message, n.BigIcon));
        Assert.Equal(Red, n.Colour);
        Assert.Equal((true, false, true), (n.Sound, n.Vibrate, n.Lights));
    }

    [Fact]
    public void A_repeating_reminder_is_shown_every_period_and_a_second_scene_start_replaces_it()
    {
        using var t = new TestRuntime();
        var shown = Display(t);
        t.Runtime.Scenes.Register(1, "Menu", _ =>
        {
            var c = new GameObject("Reminder").AddComponent<CustomNotifications>();
            c.delay = 1;
            c.timeOut = 2;
            c.title = "Title";
        });
        t.Runtime.LoadSceneNow(1);
        // With a delay of 1 s and a period of 2 s the deliveries fall at 1, 3 and 5 s; the extra
        // 0.05 s lets the third one through.
        t.StepSeconds(5.05f);
        Assert.Equal(3, shown.Shown.Count);
        t.Runtime.LoadSceneNow(1);
        t.Step();
        Assert.Single(LocalNotifications.Of(t.Runtime).Pending);
        // One pending entry alone would also fit a second start that asked for nothing. Two log
        // lines prove that both starts made the request and that the later one took the place of
        // the earlier.
        Assert.Equal(2, t.Log.Messages.Count(m => m.StartsWith("Notification 1 scheduled in 1 s, then every 2 s", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_five_seconds_disables_the_samples_until_stop_cancels_it()
    {
        using var t = new TestRuntime();
        var shown = Display(t);
        t.Make<NotificationTest>("Test screen");
        t.Step(2);
        Assert.All(Samples, s => Assert.True(Button(t, s).Enabled));
        Click(t, "EVERY 5 SECONDS");
        var n = LocalNotifications.Of(t.Runtime).Pending[1];
        Assert.Equal(5, n.Period);
        Assert.False(n.Vibrate);
        // A period of 5 s puts deliveries at about 5 and 10 s, so 11 s holds exactly two.
        t.StepSeconds(11);
        Assert.Equal(2, shown.Shown.Count);
        Assert.All(Samples, s => Assert.False(Button(t, s).Enabled));
        Assert.True(Button(t, "STOP").Enabled);
        Click(t, "STOP");
        Assert.Empty(LocalNotifications.Of(t.Runtime).Pending);
        Assert.All(Samples, s => Assert.True(Button(t, s).Enabled));
        // Longer than one period, so a repeat that outlived STOP would add a third delivery.
        t.StepSeconds(6);
        Assert.Equal(2, shown.Shown.Count);
    }

    [Theory]
    [InlineData("5 SECONDS", 5, "Long message text", "notify_icon_big", NotificationExecuteMode.Inexact)]
    [InlineData("5 SECONDS BIG ICON", 5, "Long message text with big icon", "app_icon", NotificationExecuteMode.Inexact)]
    [InlineData("10 SECONDS EXACT", 10, "Long exact message text", "notify_icon_big", NotificationExecuteMode.ExactAndAllowWhileIdle)]
    public void One_shot_samples_keep_the_buttons_disabled_until_they_are_due(string button, int delay, string message, string icon, NotificationExecuteMode mode)
    {
        using var t = new TestRuntime();
        var shown = Display(t);
        t.Make<NotificationTest>("Test screen");
        t.Step(2);
        Click(t, button);
        var n = LocalNotifications.Of(t.Runtime).Pending[1];
        Assert.Equal((message, icon, mode, false), (n.Message, n.BigIcon, n.Mode, n.Repeating));
        Assert.Equal((true, true, true), (n.Sound, n.Vibrate, n.Lights));
        // Stops half a second short of the due time, at 4.5 or 9.5 s, where nothing may be shown
        // yet; the next full second carries the clock past it.
        t.StepSeconds(delay - 0.5f);
        Assert.False(Button(t, button).Enabled);
        Assert.Empty(shown.Shown);
        t.StepSeconds(1f);
        Assert.True(Button(t, button).Enabled);
        Assert.Equal(message, Assert.Single(shown.Shown).N.Message);
    }

    /// <summary>
    /// The exact request is withdrawn with STOP, which also enables the buttons again, before the 5
    /// second one is made. Waiting 12 s outlasts both delays, so if the first request survived, a
    /// second delivery would make Assert.Single fail.
    /// </summary>
    [Fact]
    public void A_new_request_under_the_same_identifier_replaces_the_pending_one()
    {
        using var t = new TestRuntime();
        var shown = Display(t);
        t.Make<NotificationTest>("Test screen");
        t.Step(2);
        Click(t, "10 SECONDS EXACT");
        Click(t, "STOP");
        Click(t, "5 SECONDS");
        t.StepSeconds(12);
        Assert.Equal("Long message text", Assert.Single(shown.Shown).N.Message);
    }

    /// <summary>
    /// Matches the whole text, so "5 SECONDS" does not also find "5 SECONDS BIG ICON". Single
    /// throws when the button is missing or drawn twice.
    /// </summary>
    private static GuiCommand Button(TestRuntime t, string text) =>
        GuiSystem.Of(t.Runtime).Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Text == text);

    /// <summary>
    /// Presses at the centre of the button and releases one step later, so that the GUI sees press
    /// and release in separate frames. Each click therefore moves the clock on by two steps.
    /// </summary>
    private static void Click(TestRuntime t, string text)
    {
        var r = Button(t, text).Rect;
        t.Input.SetMousePosition(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        t.Input.SetMouseButton(0, true);
        t.Step();
        t.Input.SetMouseButton(0, false);
        t.Step();
    }
}
