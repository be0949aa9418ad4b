namespace Curbline.Platform;

/// <summary>Services of the machine the game runs on.</summary>
public interface IApplicationServices
{
    bool InternetReachable { get; }

    /// <summary>Opens an http or https link in the desktop's browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    void Quit();
}

/// <summary>Headless services: reachability is a setting, links are logged and not opened.</summary>
public sealed class HeadlessApplication : IApplicationServices
{
    public bool InternetReachable { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    public bool QuitCalled { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            Log.Warning($"Refused to open link '{url}': only http and https links are opened.");
            return false;
        }
        OpenedUrls.Add(url);
        Log.Info($"Open link: {url}");
        return true;
    }

    public void Quit() => QuitCalled = true;
}

public static class LinkPolicy
{
    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Application services of the ambient runtime.</summary>
public static class Application
{
    public static bool InternetReachable => GameRuntime.Current.App.InternetReachable;
    public static bool OpenURL(string url) => GameRuntime.Current.App.OpenUrl(url);

    public static void Quit()
    {
        var rt = GameRuntime.Current;
        rt.QuitRequested = true;
        rt.App.Quit();
    }
}

/// <summary>The window's size in pixels (headless: the runtime's configured size).</summary>
public static class Screen
{
    public static int Width => GameRuntime.Current.ScreenWidth;
    public static int Height => GameRuntime.Current.ScreenHeight;
}
