/*
 * Creates the menu's service objects and sets them up in one pass. The ad manager and the menu's
 * own ad component share a single host object, while analytics and the reminder have one object
 * each. The identifiers come from AdNetworkIds, so this code just decides which kind of ad serves
 * which moment.
 */
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

public static partial class MenuScene
{
    public const string AdsHostName = "AdsManager";
    public const string AnalyticsName = "Game_Analytics";
    public const string ReminderName = "Notifications";

    /// <summary>A day until the first reminder, then one a day.</summary>
    public const int ReminderDelaySeconds = 24 * 60 * 60;
    public const int ReminderPeriodSeconds = 24 * 60 * 60;

    private sealed partial class Builder
    {
        /// <summary>The menu's ad host (it survives scene loads, so the networks start once per run), the
        /// analytics hooks and the daily reminder.</summary>
        private static void BuildServices()
        {
            var host = new GameObject(AdsHostName);
            var manager = host.AddComponent<AdsManager>();
            manager.Persistent = true;
            // Pausing and clearing a level use the interstitial, game over a video, and rewards a
            // separate rewarded video.
            manager.pauseAd = AdsManager.AdCompany.AdmobInter;
            manager.gameOverAd = AdsManager.AdCompany.VideoNetVideo;
            manager.levelClearAd = AdsManager.AdCompany.AdmobInter;
            manager.rewardVideo = AdsManager.AdCompany.VideoNetRewardVideo;
            // As a component of the manager's object, this one lives and dies with it.
            var ads = host.AddComponent<menu_ads>();
            ads.AdmobInterstitial = AdNetworkIds.InterstitialUnit;
            ads.AdmobBanner = AdNetworkIds.BannerUnit;
            ads.videoAdsGameId = AdNetworkIds.VideoGameId;
            ads.menuAd = menu_ads.AdCompany.AdmobInter;
            // The banner unit is assigned above, but this flag leaves the banner off.
            ads.showBanner = false;

            new GameObject(AnalyticsName).AddComponent<Game_Analytics_Script>().Persistent = true;

            var reminder = new GameObject(ReminderName).AddComponent<CustomNotifications>();
            reminder.delay = ReminderDelaySeconds;
            reminder.timeOut = ReminderPeriodSeconds;
            reminder.title = "Curbline";
            reminder.longMessage = "The city is quiet. Your bikes are waiting in the garage - ride a level today!";
        }
    }
}
