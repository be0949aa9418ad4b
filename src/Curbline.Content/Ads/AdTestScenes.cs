/*
 * Builds three small hand-operated scenes and makes them loadable by name. Register only stores a
 * builder for each name, and the objects are created when a builder runs. The two ad scenes put a
 * script on a root object and let Buttons lay out a column of buttons wired to that script's
 * methods, while the notification scene needs just a backdrop and its own component.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Scenes outside the level list for checking the ad and notification set-up by hand
/// (<c>--scene NAME</c>): the ad check screen, the ad test screen and the notification test screen.</summary>
public static class AdTestScenes
{
    public const string AdCheck = "AdCheck";
    public const string AdTest = "AdTest";
    public const string NotificationTest = "NotificationTest";

    public static void Register(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scenes.Register(AdCheck, _ => BuildAdCheck());
        rt.Scenes.Register(AdTest, _ => BuildAdTest());
        rt.Scenes.Register(NotificationTest, _ => BuildNotificationTest());
    }

    private static void BuildAdCheck()
    {
        // The moments in the labels belong to this screen: Chartboost is level clear and Admob is
        // pause here, the reverse of the ad test screen.
        var root = new GameObject("AdCheck");
        var screen = root.AddComponent<CheckinAdPackage>();
        Buttons(root.Transform, "Ad check", screen,
        [
            ("Video ad (game over)", nameof(CheckinAdPackage.ShowVideoAd)),
            ("Rewarded video", nameof(CheckinAdPackage.ShowVideoRewardAd)),
            ("Chartboost (level clear)", nameof(CheckinAdPackage.ShowChartboost)),
            ("Heyzap interstitial", nameof(CheckinAdPackage.ShowHeyzapInter)),
            ("Heyzap video", nameof(CheckinAdPackage.ShowHeyzapVedio)),
            ("AdColony reward", nameof(CheckinAdPackage.ShowAdColony)),
            ("Admob (pause)", nameof(CheckinAdPackage.AdmobAd)),
        ]);
    }

    private static void BuildAdTest()
    {
        var root = new GameObject("AdTest");
        var screen = root.AddComponent<AdTestingScript>();
        // These two share the root with the screen script, but no button targets them.
        root.AddComponent<adsController>();
        root.AddComponent<tempAdsScript>();
        Buttons(root.Transform, "Ad test", screen,
        [
            ("Video network (game over)", nameof(AdTestingScript.VideoNetwork)),
            ("Video network reward", nameof(AdTestingScript.VideoNetworkReward)),
            ("Chartboost (pause)", nameof(AdTestingScript.Chartboost)),
            ("Admob (level clear)", nameof(AdTestingScript.Admob)),
            ("Heyzap interstitial", nameof(AdTestingScript.HeyzapInter)),
            ("Heyzap video", nameof(AdTestingScript.HeyzapVideo)),
            ("Next scene", nameof(AdTestingScript.NextScene)),
        ]);
    }

    private static void BuildNotificationTest()
    {
        // Called directly because this scene does not go through Buttons, which otherwise supplies
        // the camera.
        Backdrop();
        new GameObject("NotificationTest").AddComponent<NotificationTest>();
    }

    private static void Backdrop()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(24, 28, 36);
    }

    private static void Buttons(Transform root, string title, Component target, (string Label, string Method)[] buttons)
    {
        // Creates the scene's main camera, so a builder that uses Buttons must not call Backdrop
        // as well.
        Backdrop();
        var canvas = Ui.Canvas(root, "Canvas");
        Ui.Text(canvas.Transform, "Title", title, Ui.Top, new Vector2(0, 50), new Vector2(800, 60), fontSize: 40);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, method) = buttons[i];
            // The method name serves as both the button's object name and its click target, so it
            // must be a method of the target's class; callers use nameof to keep it in step with
            // renames. Rows are 80 apart and 64 high, leaving gaps of 16: the seventh button sits
            // at 130 + 6 * 80 = 610.
            Ui.Button(canvas.Transform, method, label, Ui.Top, new Vector2(0, 130 + i * 80), new Vector2(520, 64), target, method);
        }
    }
}
