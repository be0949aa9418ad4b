using System.Diagnostics;
using System.Globalization;

namespace Curbline.Platform;

/// <summary>How a one-shot notification is timed: inexact (the system may batch it), exact, or exact
/// also while the device idles.</summary>
public enum NotificationExecuteMode { Inexact = 0, Exact = 1, ExactAndAllowWhileIdle = 2 }

/// <summary>A pending local notification.</summary>
public sealed record ScheduledNotification(
    int Id, double DueAt, double Period, string Title, string Message, Color32 Colour,
    bool Sound, bool Vibrate, bool Lights, string BigIcon, NotificationExecuteMode Mode)
{
    public bool Repeating => Period > 0;
}

/// <summary>An RGBA colour in 8-bit channels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A);

/// <summary>Where due notifications are shown.</summary>
public interface INotificationDisplay
{
    void Show(ScheduledNotification notification);
}

/// <summary>Shows notifications in the engine log only (headless runs, tests).</summary>
public sealed class LogNotificationDisplay : INotificationDisplay
{
    public void Show(ScheduledNotification notification) =>
        Log.Info($"Notification {notification.Id}: {notification.Title} - {notification.Message}");
}

/// <summary>Shows notifications on the desktop with <c>notify-send</c> when it is installed, else in the log.
/// Title and message go to the program as separate arguments, never through a shell.</summary>
public sealed class DesktopNotificationDisplay : INotificationDisplay
{
    private readonly string? notifySend = FindOnPath("notify-send");

    public void Show(ScheduledNotification notification)
    {
        Log.Info($"Notification {notification.Id}: {notification.Title} - {notification.Message}");
        if (notifySend is null) return;
        try
        {
            var psi = new ProcessStartInfo(notifySend) { UseShellExecute = false };
            psi.ArgumentList.Add("--app-name=Curbline");
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(notification.Title);
            psi.ArgumentList.Add(notification.Message);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not show a desktop notification: {e.Message}");
        }
    }

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var candidate = Path.Combine(dir, program);
                if (File.Exists(candidate)) return candidate;
            }
            catch (ArgumentException)
            {
                // A malformed PATH entry: skip it.
            }
        }
        return null;
    }
}

/// <summary>The local-notification package: schedule a one-shot or repeating notification under an
/// identifier, or cancel it. A new request under an identifier replaces the pending one. Notifications fall
/// due in real seconds (they are the device's, not the game's) and are shown by the display set with
/// <see cref="Install"/> (the log when none is set).</summary>
public sealed class LocalNotifications : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<int, ScheduledNotification> pending = new();
    private readonly List<int> dueIds = new();

    private LocalNotifications(GameRuntime runtime, INotificationDisplay display)
    {
        this.runtime = runtime;
        Display = display;
    }

    public static LocalNotifications Install(GameRuntime runtime, INotificationDisplay display)
    {
        var n = Of(runtime);
        n.Display = display;
        return n;
    }

    public static LocalNotifications Of(GameRuntime runtime) =>
        runtime.GetSystem(static rt => new LocalNotifications(rt, new LogNotificationDisplay()));

    private static LocalNotifications Current => Of(GameRuntime.Current);

    public INotificationDisplay Display { get; set; }

    /// <summary>Pending notifications by identifier.</summary>
    public IReadOnlyDictionary<int, ScheduledNotification> Pending => pending;

    private double Now => runtime.Time.UnscaledTimePrecise;

    public static void SendNotification(int id, long delay, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "", NotificationExecuteMode executeMode = NotificationExecuteMode.Inexact)
    {
        var n = Current;
        n.Schedule(new ScheduledNotification(id, n.Now + Seconds(delay, "delay"), 0, title ?? "", message ?? "", bgColor,
            sound, vibrate, lights, bigIcon ?? "", executeMode));
    }

    public static void SendRepeatingNotification(int id, long delay, long timeout, string title, string message, Color32 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "")
    {
        var n = Current;
        double period = Seconds(timeout, "period");
        if (period <= 0)
        {
            Log.Warning($"Repeating notification {id} has no period ({timeout} s); it is shown once.");
        }
        n.Schedule(new ScheduledNotification(id, n.Now + Seconds(delay, "delay"), period, title ?? "", message ?? "", bgColor,
            sound, vibrate, lights, bigIcon ?? "", NotificationExecuteMode.Inexact));
    }

    public static void CancelNotification(int id)
    {
        if (Current.pending.Remove(id)) Log.Info($"Notification {id} cancelled.");
    }

    private static double Seconds(long value, string what)
    {
        if (value >= 0) return value;
        Log.Warning($"Notification {what} of {value} s is negative; using 0.");
        return 0;
    }

    private void Schedule(ScheduledNotification notification)
    {
        pending[notification.Id] = notification;
        string every = notification.Repeating ? $", then every {notification.Period.ToString(CultureInfo.InvariantCulture)} s" : "";
        Log.Info($"Notification {notification.Id} scheduled in {(notification.DueAt - Now).ToString("0", CultureInfo.InvariantCulture)} s{every}: {notification.Title}");
    }

    void IRuntimeSystem.LateFrame()
    {
        if (pending.Count == 0) return;
        double now = Now;
        dueIds.Clear();
        foreach (var (id, n) in pending)
            if (n.DueAt <= now) dueIds.Add(id);
        foreach (int id in dueIds)
        {
            var n = pending[id];
            if (n.Repeating) pending[id] = n with { DueAt = Math.Max(n.DueAt + n.Period, now) };
            else pending.Remove(id);
            try { Display.Show(n); }
            catch (Exception e) { Log.Warning($"Could not show notification {id}: {e.Message}"); }
        }
    }
}
