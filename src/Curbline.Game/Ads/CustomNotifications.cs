/*
 * Sends local notifications from two independent components: one schedules a repeating reminder
 * when it starts, the other draws buttons that send samples or cancel. Both use identifier 1, so
 * the stop button's cancel addresses the reminder as well as the samples. They also share the
 * notification colour.
 */
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Schedules the repeating reminder (identifier 1) each time its scene starts.</summary>
public class CustomNotifications : Behaviour
{
    /// <summary>Red 255, green 68, blue 68.</summary>
    internal static readonly Color32 NotificationColour = new(255, 68, 68, 255);

    public int delay;
    public int timeOut;
    public string title = "";
    public string longMessage = "";

    protected override void Start()
    {
        LocalNotifications.SendRepeatingNotification(1, delay, timeOut, title, longMessage, NotificationColour,
            sound: true, vibrate: false, lights: true, bigIcon: "notify_icon_big");
    }
}

/// <summary>A test screen of five buttons: sample notifications under identifier 1, and a stop button.
/// The sample buttons stay disabled until the last requested one is due.</summary>
public class NotificationTest : Behaviour
{
    /// <summary>
    /// A time on the Time.TimeSinceStart clock, in seconds; zero means no wait is pending.
    /// </summary>
    private float sleepUntil;

    internal float SleepUntil => sleepUntil;

    protected override void OnGUI()
    {
        float h = 0.2f * Screen.Height;
        float w = Screen.Width;
        float now = Time.TimeSinceStart;
        // Read once per pass, so a press takes effect on the next one. Pressed at 20, a
        // five-second sample keeps the buttons disabled until the clock has passed 25.
        GUI.Enabled = now > sleepUntil;

        if (GUI.Button(new Rect(0, 0, w, h), "5 SECONDS"))
        {
            LocalNotifications.SendNotification(1, 5, "Title", "Long message text", CustomNotifications.NotificationColour,
                true, true, true, "notify_icon_big", NotificationExecuteMode.Inexact);
            sleepUntil = now + 5;
        }
        if (GUI.Button(new Rect(0, h, w, h), "5 SECONDS BIG ICON"))
        {
            LocalNotifications.SendNotification(1, 5, "Title", "Long message text with big icon", CustomNotifications.NotificationColour,
                true, true, true, "app_icon", NotificationExecuteMode.Inexact);
            sleepUntil = now + 5;
        }
        if (GUI.Button(new Rect(0, 2 * h, w, h), "EVERY 5 SECONDS"))
        {
            LocalNotifications.SendRepeatingNotification(1, 5, 5, "Title", "Long message text", CustomNotifications.NotificationColour,
                true, false, true, "notify_icon_big");
            // A repeating notification has no last due time, so the wait is set to nearly 28 hours
            // and in practice lasts until STOP is pressed.
            sleepUntil = now + 99999;
        }
        if (GUI.Button(new Rect(0, 3 * h, w, h), "10 SECONDS EXACT"))
        {
            LocalNotifications.SendNotification(1, 10, "Title", "Long exact message text", CustomNotifications.NotificationColour,
                true, true, true, "notify_icon_big", NotificationExecuteMode.ExactAndAllowWhileIdle);
            sleepUntil = now + 10;
        }

        // Enabled again whatever the wait, because STOP has to work while the sample buttons are
        // disabled.
        GUI.Enabled = true;
        if (GUI.Button(new Rect(0, 4 * h, w, h), "STOP"))
        {
            LocalNotifications.CancelNotification(1);
            // Ends the wait early: the next pass finds the clock past zero and enables the
            // samples.
            sleepUntil = 0;
        }
    }
}
