/*
 * Creates the menu's canvases under the shared ui transform and stores each in a field of the menu
 * controller, which is how the controller reaches them afterwards. Only the play canvas starts
 * active. A button is given a target object, the name of a method on it and, where that method
 * serves several buttons, an option number. Before these methods run, Build must have set menu, ui
 * and offerToggle; BuildNotices also reads menu.vehicleSelectionCanvas. Overlays stack by sort
 * order: the offer at 20, the notices at 30, the graphics and controls panels at 50.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.MenuKit;

namespace Curbline.Content;

// The play, settings, mode and loading screens, and the notices over them.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// These three hold method names taken with nameof, so renaming a method of MainMenuScript
        /// breaks the build here instead of leaving a button bound to a name that no longer exists.
        /// </summary>
        private const string Play = nameof(MainMenuScript.playScreenOptions);
        private const string Settings = nameof(MainMenuScript.settingsScreenOptions);
        private const string Mode = nameof(MainMenuScript.modeSelectionScreenOptions);

        private void BuildPlayScreen()
        {
            var screen = Screen(ui, "PlayScreen", active: true);
            menu.playScreenCanvas = screen;
            var t = screen.Transform;

            MenuColumn(t);
            Label(t, "Title", "CURBLINE", TopLeft, new Vector2(220, 96), new Vector2(380, 90), 72, TextAlign.MiddleCenter, Accent);
            Label(t, "Subtitle", "ride  -  park  -  beat the clock", TopLeft, new Vector2(220, 152), new Vector2(380, 30), 20, TextAlign.MiddleCenter, TextDim);

            // Option 1 selects the action inside playScreenOptions. The button is kept in a field
            // because BuildKeyboardFocus later lists it among the preferred buttons.
            playButton = Button(t, "Play", "PLAY", TopLeft, new Vector2(220, 250), new Vector2(340, 76), menu, Play, 1, Style.Accent, 36);
            // The numbers are the options passed to playScreenOptions, not positions in the
            // column: they run 3, 4, 5, 8. Reordering the rows is harmless, renumbering them
            // changes what they do.
            PlayColumn(t, menu, Play,
                ("MoreGames", "MORE GAMES", 3, GameLinks.MakerStorePage),
                ("Share", "SHARE", 4, GameLinks.ShareLink),
                ("Community", "COMMUNITY", 5, GameLinks.MakerSocialPage),
                ("Rate", "RATE THE GAME", 8, GameLinks.GameStorePage));

            // The controller gets the amount's text object itself; it reads "0" until something
            // writes to it.
            menu.cashPlaceHolder2 = CashBox(t, "Cash");

            // The 2000 is plain text and is not read from the code that grants it, so the two have
            // to be changed together. The cards are 112 high and their offsets, -240 and -112,
            // differ by 128, which leaves a gap of 16 between them.
            menu.ClaimCashMessage = OneTimeMessage(t, "ClaimCashMessage", "WELCOME GIFT",
                "You start with 2000 cash.\nClear levels to earn more.", nameof(MainMenuScript.ClaimCash), -240);
            menu.ClaimBikeMessage = OneTimeMessage(t, "ClaimBikeMessage", "YOUR FIRST BIKE",
                "The " + BikeCatalog.All[0].Name + " is yours.\nMore bikes in the garage.", nameof(MainMenuScript.ClaimBike), -112);
        }

        /// <summary>A cash display in the top right corner; returns the text that shows the amount.</summary>
        private static UIText CashBox(Transform parent, string name)
        {
            var box = Box(parent, name + "Box", TopRight, new Vector2(-136, 44), new Vector2(232, 56), Panel);
            Stripe(box.Transform, Gold);
            Label(box.Transform, "Caption", "CASH", Left, new Vector2(52, 0), new Vector2(80, 40), 18, TextAlign.MiddleLeft, TextDim);
            return Label(box.Transform, name, "0", Right, new Vector2(-76, 0), new Vector2(136, 44), 30, TextAlign.MiddleRight, Gold);
        }

        /// <summary>
        /// Builds one card whose OK button runs the named method on the menu. The card's object is
        /// returned so that the controller can hold it and decide when it is visible.
        /// </summary>
        private GameObject OneTimeMessage(Transform parent, string name, string title, string text, string method, float y)
        {
            var card = Box(parent, name, BottomRight, new Vector2(-210, y), new Vector2(388, 112), Panel);
            Stripe(card.Transform, Gold);
            var c = card.Transform;
            Label(c, "Title", title, TopLeft, new Vector2(140, 24), new Vector2(240, 30), 22, TextAlign.MiddleLeft, Gold);
            Label(c, "Text", text, TopLeft, new Vector2(146, 70), new Vector2(252, 56), 15, TextAlign.MiddleLeft, Text);
            var ok = Button(c, "Ok", "OK", Right, new Vector2(-58, 0), new Vector2(88, 48), menu, method, null, Style.Go, 22);
            // Acknowledged for good; the card itself stays until the menu is opened again.
            ok.Clicked += b =>
            {
                // Turning the button off stops a second click from running the claim again while
                // the card is still on screen.
                b.Interactable = false;
                if (b.Label.IsAlive()) b.Label.Text = "DONE";
            };
            return card.GameObject;
        }

        private void BuildSettingsScreen()
        {
            var screen = Screen(ui, "SettingsScreen", active: false, Backdrop);
            menu.settingsScreenCanvas = screen;
            var panel = Box(screen.Transform, "Panel", Centre, Vector2.Zero, new Vector2(600, 520), PanelSolid, catchClicks: true);
            var p = panel.Transform;
            Stripe(p, Accent);
            Label(p, "Title", "SETTINGS", Top, new Vector2(0, 52), new Vector2(500, 60), 44, TextAlign.MiddleCenter, Accent);

            // SettingSwitch returns an array: element 0 carries the UIButton and element 1 is the
            // OFF mark, as the ghost row below relies on. The option numbers do not follow the
            // rows: music is 2, sound is 1, and 0 belongs to Back.
            menu.musicOnOff = SettingSwitch(p, menu, "Music", "MUSIC", 2, 140);
            musicSwitch = menu.musicOnOff[0].GetComponent<UIButton>();
            menu.soundOnOff = SettingSwitch(p, menu, "Sound", "SOUND", 1, 220);
            var ghost = SettingSwitch(p, menu, "Ghost", "GHOST", 0, 300);
            // StoreFlagSwitch reads its key in OnEnable, so OffKey and OffMark have to be set
            // before the settings screen is first shown. The screen is built inactive, which
            // leaves room for that.
            var ghostSwitch = ghost[0].AddComponent<StoreFlagSwitch>();
            ghostSwitch.OffKey = StoreKeys.GhostOff;
            ghostSwitch.OffMark = ghost[1];
            // The ghost flag lives in the store and not in the menu controller, so the button is
            // bound to the switch's own Toggle. The "!" asserts that element 0 has a UIButton;
            // without one the build of the scene fails here.
            ghost[0].GetComponent<UIButton>()!.Bind(ghostSwitch, nameof(StoreFlagSwitch.Toggle));
            Label(p, "Note", "Buttons, tilt or wheel are chosen as each level starts.", Top, new Vector2(0, 376), new Vector2(540, 30), 17, TextAlign.MiddleCenter, TextDim);
            Button(p, "Back", "BACK", Bottom, new Vector2(-185, -56), new Vector2(170, 56), menu, Settings, 0, Style.Plain, 24);
            // The panel hangs under ui and not under the settings panel, and its sort order of 50
            // puts it above the settings screen. Its button calls Open on the panel directly,
            // without passing through settingsScreenOptions.
            var graphics = GraphicsPanel.Build(ui, sortOrder: 50);
            menu.graphicsOptions = graphics;
            Button(p, "Graphics", "GRAPHICS", Bottom, new Vector2(0, -56), new Vector2(170, 56), graphics, nameof(GraphicsOptions.Open), null, Style.Plain, 24);
            menu.controlsOptions = ControlsPanel.Build(ui, sortOrder: 50, car: false);
            Button(p, "Controls", "CONTROLS", Bottom, new Vector2(185, -56), new Vector2(170, 56), menu.controlsOptions, nameof(ControlsOptions.Open), null, Style.Plain, 24);
        }

        private void BuildModeScreen()
        {
            var screen = Screen(ui, "ModeSelection", active: false, Backdrop);
            menu.ModeSelectionCanvas = screen;
            var t = screen.Transform;
            Label(t, "Title", "CHOOSE A MODE", Top, new Vector2(0, 78), new Vector2(800, 70), 52, TextAlign.MiddleCenter, Accent);

            // Cards use options 2 to 4 because 0 and 1 of the same method belong to Back and
            // Continue below. With a width of 330 and centres 370 apart, 40 remains between
            // neighbours.
            amateurButton = ModeCard(t, "Amateur", "AMATEUR", "Twenty city levels:\npark in the marked bay,\nbeat the speed traps,\nrace a rival.", "20 LEVELS", -370, 2, Accent);
            ModeCard(t, "FreeRoam", "FREE ROAM", "The whole city is yours\nfor twenty minutes.\nNo bay, just ride.", "OPEN CITY", 0, 3, Go);
            var pro = ModeCard(t, "Pro", "PRO", "Harder levels,\ntighter clocks.", "COMING SOON", 370, 4, TextDim);
            // Only the colours change here, to make the card look closed. It is still a button
            // bound to option 4, so what a click does is decided in modeSelectionScreenOptions.
            pro.NormalColor = Locked;
            pro.HoverColor = new Color(0.24f, 0.25f, 0.28f, 0.95f);

            Button(t, "Back", "BACK", BottomLeft, new Vector2(150, -92), new Vector2(220, 56), menu, Mode, 0, Style.Plain, 26);
            Button(t, "Continue", "CONTINUE", BottomRight, new Vector2(-170, -92), new Vector2(260, 56), menu, Mode, 1, Style.Accent, 26);
        }

        /// <summary>
        /// The whole card is one button, so a click anywhere on it selects the mode. It is created
        /// with an empty caption, and the title added further down becomes its Label.
        /// </summary>
        private UIButton ModeCard(Transform parent, string name, string title, string text, string footer, float x, int option, Color tint)
        {
            var card = Button(parent, name, "", Centre, new Vector2(x, 20), new Vector2(330, 360), menu, Mode, option, Style.Plain);
            var c = card.Transform;
            var top = new GameObject("Band", c).AddComponent<UIImage>();
            // The anchors span the full width at y 0, which is the top edge because y grows
            // downward, and the last offset makes the band 10 high.
            top.Place(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 10));
            top.Color = tint;
            // The band lies over the button, so it must not take clicks meant for the card.
            top.RaycastTarget = false;
            card.Label = Label(c, "Label", title, Top, new Vector2(0, 62), new Vector2(300, 50), 40, TextAlign.MiddleCenter, Text);
            Label(c, "Text", text, Centre, new Vector2(0, 10), new Vector2(300, 130), 21, TextAlign.MiddleCenter, TextDim);
            Label(c, "Footer", footer, Bottom, new Vector2(0, -40), new Vector2(300, 40), 24, TextAlign.MiddleCenter, tint);
            return card;
        }

        private void BuildLoadingScreen()
        {
            var screen = Screen(ui, "Loading", active: false, Color.FromBytes(12, 14, 20));
            menu.loadingScrenCanvas = screen;
            var t = screen.Transform;
            Label(t, "Title", "LOADING", Centre, new Vector2(0, -90), new Vector2(800, 80), 64, TextAlign.MiddleCenter, Accent);
            var caption = Label(t, "Caption", "", Centre, new Vector2(0, -20), new Vector2(800, 50), 34, TextAlign.MiddleCenter, Text);
            // The caption is filled in OnEnable from the stored mode and level, so the choice must
            // be stored before this canvas is activated. A stored level with build index 3 gives
            // "Level 3: " and its title, or just "Level 3" if no layout has that index.
            screen.AddComponent<LoadingCaption>().Caption = caption;
            Label(t, "Tip", "Tip: stop inside the bay and stay there a moment to park.", Centre, new Vector2(0, 70), new Vector2(900, 40), 22, TextAlign.MiddleCenter, TextDim);
            // The track of the progress bar; the bar itself is drawn over it along the bottom tenth.
            var track = new GameObject("BarTrack", t).AddComponent<UIImage>();
            // Anchors from 0.9 to 1 with zero offsets scale with the canvas: at a height of 1000
            // the track covers 900 to 1000.
            track.Place(new Vector2(0, 0.9f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
            track.Color = Color.FromBytes(30, 34, 46);
            track.RaycastTarget = false;
        }

        private void BuildNotices()
        {
            // The free-cash offer, opened from the garage; its back button returns there.
            var offer = Screen(ui, "AdCash", active: false, new Color(0, 0, 0, 0.6f), sortOrder: 20);
            menu.adCashCanvas = offer;
            offerToggle.Panel = offer;
            // The owner is read once, so the garage canvas must already be in the menu at this
            // point; a later assignment would not reach the toggle. PanelToggle uses it to close
            // the offer when the garage is left.
            offerToggle.Owner = menu.vehicleSelectionCanvas;
            var panel = Box(offer.Transform, "Panel", Centre, Vector2.Zero, new Vector2(560, 300), PanelSolid, catchClicks: true);
            var p = panel.Transform;
            Stripe(p, Gold);
            Label(p, "Title", "FREE CASH", Top, new Vector2(0, 50), new Vector2(500, 56), 44, TextAlign.MiddleCenter, Gold);
            // The 1000 appears again in the "Granted" notice below; both are plain text and must
            // match what FreeCash pays out.
            Label(p, "Text", "Watch a short video\nand get 1000 cash.", Centre, new Vector2(0, -10), new Vector2(500, 70), 24, TextAlign.MiddleCenter, Text);
            Button(p, "Back", "NO THANKS", BottomLeft, new Vector2(150, -52), new Vector2(220, 56), menu, nameof(MainMenuScript.NetworkBackButton), null, Style.Plain, 24);
            watchButton = Button(p, "Watch", "WATCH VIDEO", BottomRight, new Vector2(-150, -52), new Vector2(220, 56), menu, nameof(MainMenuScript.FreeCash), null, Style.Go, 24);

            // The notices sort at 30, above the offer's 20, so the outcome of a video can be read
            // while the offer is still open. They start hidden, and the controller holds them to
            // show them.
            menu.noInternetConnection = Notice("NoInternet", "No internet connection.\nConnect and try again.", Warn);
            menu.rewardFailedCanvas = Notice("RewardFailed", "The video could not be played.\nNo reward this time.", Warn);
            menu.rewardUnavailibleCanvas = Notice("RewardUnavailable", "No video available right now.\nPlease try again later.", Warn);
            menu.grantedcanvas = Notice("Granted", "Reward granted: 1000 cash!", Gold);
        }

        /// <summary>A short-lived notice at the top of the window; it never catches clicks.</summary>
        private GameObject Notice(string name, string text, Color tint)
        {
            // The null background leaves the screen underneath visible around the box.
            var screen = Screen(ui, name, active: false, null, sortOrder: 30);
            var box = Box(screen.Transform, "Panel", Top, new Vector2(0, 120), new Vector2(600, 96), PanelSolid);
            Stripe(box.Transform, tint, 10);
            Label(box.Transform, "Text", text, Centre, new Vector2(6, 0), new Vector2(560, 80), 24, TextAlign.MiddleCenter, Text);
            return screen;
        }
    }
}
