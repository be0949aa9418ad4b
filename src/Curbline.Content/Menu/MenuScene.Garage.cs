/*
 * Builds the garage screen and hands its parts to the menu script, which does the browsing, buying
 * and playing. The navigation buttons share one handler and differ in the option number they pass.
 * Widgets are laid out round a point 100 pixels right of the centre, leaving the left side to the
 * figures. The ad offer toggle and the menu's vehicle list have to be set before the screen is
 * built, because both are read during the build.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.MenuKit;

namespace Curbline.Content;

// The vehicle screen: the bike on the turntable between its figures and its paint, browse, buy and play.
public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Taken with nameof, so renaming the handler cannot leave the buttons bound to a stale
        /// name. Its options here are 0 for Back, 1 for Play, 2 for Previous and 3 for Next.
        /// </summary>
        private const string Car = nameof(MainMenuScript.carSelectionOptions);
        private PanelToggle offerToggle = null!;

        private void BuildVehicleScreen()
        {
            var screen = Screen(ui, "VehicleSelection", active: false);
            menu.vehicleSelectionCanvas = screen;
            var t = screen.Transform;

            var top = new GameObject("TopBar", t).AddComponent<UIImage>();
            top.Place(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 88));
            top.Color = new Color(0.05f, 0.07f, 0.11f, 0.82f);
            top.RaycastTarget = false;
            Label(t, "Title", "GARAGE", TopLeft, new Vector2(170, 44), new Vector2(300, 60), 48, TextAlign.MiddleLeft, Accent);
            menu.cashPlaceHolder = CashBox(t, "Cash");
            var free = Button(t, "FreeCash", "+ FREE CASH", TopRight, new Vector2(-364, 44), new Vector2(200, 52), offerToggle, nameof(PanelToggle.Open), null, Style.Plain, 22);
            // The label exists because the button was given a non-empty caption.
            free.Label!.Color = Gold;
            VideoOffer.On(free, hideWhenOff: true);

            StatsPanel(t, menu, Car);
            BuildPaint(t);

            Button(t, "Previous", "<", Centre, new Vector2(-176, -10), new Vector2(72, 120), menu, Car, 2, Style.Plain, 60);
            // The arrows sit at x -176 and 376, whose midpoint is 100, the same x as the model
            // index and the message panel.
            Button(t, "Next", ">", Centre, new Vector2(376, -10), new Vector2(72, 120), menu, Car, 3, Style.Plain, 60);
            Button(t, "Back", "BACK", BottomLeft, new Vector2(150, -94), new Vector2(220, 60), menu, Car, 0, Style.Plain, 26);
            garagePlayButton = Button(t, "Play", "PLAY", BottomRight, new Vector2(-180, -102), new Vector2(280, 76), menu, Car, 1, Style.Go, 38);

            var index = screen.AddComponent<ModelIndexText>();
            index.Models = menu.vehicles;
            index.Text = Label(t, "ModelIndex", "", Bottom, new Vector2(100, -96), new Vector2(200, 40), 26, TextAlign.MiddleCenter, TextDim);

            // The message panel: its text is the first text among its children.
            var message = Box(t, "Message", Centre, new Vector2(100, -10), new Vector2(600, 200), PanelSolid, catchClicks: true);
            Stripe(message.Transform, Warn, 10);
            // Must be created before the Ok button, whose caption is a text too and would
            // otherwise be found first.
            Label(message.Transform, "Text", "", Top, new Vector2(0, 70), new Vector2(560, 90), 24, TextAlign.MiddleCenter, Text);
            messageOkButton = Button(message.Transform, "Ok", "OK", Bottom, new Vector2(0, -40), new Vector2(160, 52), menu, nameof(MainMenuScript.BuyMessageDestroy), null, Style.Plain, 24);
            // Hidden until there is something to say. When shown it spans x -200 to 400, over the
            // centres of both arrows.
            message.GameObject.SetActive(false);
            menu.displayMessageText = message.GameObject;
        }

        private void BuildPaint(Transform t)
        {
            var panel = Box(t, "Paint", Right, new Vector2(-112, 10), new Vector2(184, 420), Panel);
            var p = panel.Transform;
            Stripe(p, Accent);
            Label(p, "Title", "PAINT", Top, new Vector2(0, 40), new Vector2(160, 40), 28, TextAlign.MiddleCenter, Text);
            // The smallest number of paints on any bike, so a swatch's index is valid whichever
            // bike is shown: with 6, 4 and 5 options there would be 4 swatches. Min throws if the
            // catalogue is empty.
            int count = BikeCatalog.All.Min(b => b.PaintOptions.Length);
            PaintSwatches(p, menu, count, new Color(0, 0, 0, 0.25f));
            Label(p, "Hint", "Owned bikes only", Bottom, new Vector2(0, -30), new Vector2(170, 30), 16, TextAlign.MiddleCenter, TextDim);
        }
    }
}
