/*
 * Builds the level screen from the LevelGroups table, one row of buttons per group. Two numberings
 * run side by side: the select handler takes a 0-based level index, while availability, records,
 * medals and lock hints take the build index, which is one higher. LevelRow returns a group's
 * buttons and also appends to two lists shared by the rows, which become the parallel arrays of
 * LevelAvailability. The locked hint has to exist before the first row is built, because the rows
 * register their buttons with it.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;
using static Curbline.Content.MenuKit;

namespace Curbline.Content;

// The level screen: one row per level group, five level buttons per row.
public static partial class MenuScene
{
    /// <summary>A level group as the level screen shows it: its group number (the level controller's
    /// <c>ModeNumber</c>), the first level's 0-based index (build index - 1) and how many levels it has.</summary>
    internal sealed record LevelGroup(string Name, int Number, string Title, string Caption, int FirstIndex, int Count = 5);

    /// <summary>The groups in the order the screen shows them; the level indices follow the build order.</summary>
    internal static readonly LevelGroup[] LevelGroups =
    [
        new("Campaign", LevelId.CampaignGroup, "CAMPAIGN", "Ride and park", 0),
        new("CameraHigh", LevelId.CameraHighGroup, "CAMERA HIGH", "Speed traps", 5),
        new("Stunts", LevelId.StuntsGroup, "STUNTS", "Checkpoints", 10),
        new("Racing", LevelId.RacingGroup, "RACING", "Beat a rival", 15),
    ];

    /// <summary>What a level button says under its number: the kind of the level that its index loads.</summary>
    internal static string LevelCaption(int levelIndex)
    {
        // Index 10 looks for build index 11, a Checkpoints level, and gives "Stunt". An index with
        // no layout yields null and so "Soon".
        var layout = Levels.All.FirstOrDefault(l => l.BuildIndex == levelIndex + 1);
        return layout?.Kind switch
        {
            null => "Soon",
            LevelKind.ReverseParking => "Reverse",
            LevelKind.TrailerParking => "Trailer",
            LevelKind.Speed => "Speed",
            LevelKind.Checkpoints => "Stunt",
            LevelKind.Race => "Race",
            _ => "Parking",
        };
    }

    private sealed partial class Builder
    {
        private const string LevelOption = nameof(MainMenuScript.levelScreenOption);

        private void BuildLevelScreen()
        {
            var screen = Screen(ui, "LevelScreen", active: false, Backdrop);
            menu.levelScreenCanvas = screen;
            var t = screen.Transform;
            menu.levelSelectionText = Label(t, "Title", "SELECT LEVEL", TopLeft, new Vector2(300, 52), new Vector2(520, 64), 48, TextAlign.MiddleLeft, Accent);
            menu.levelNumberText = Label(t, "Subtitle", "Clear a level to open the next one of its group.", TopLeft, new Vector2(300, 96), new Vector2(520, 28), 18, TextAlign.MiddleLeft, TextDim);
            menu.cashText = CashBox(t, "Cash");
            // CashBox returns the text inside the box, so its parent is the object that shows or
            // hides the whole box.
            menu.LevelSelectCash = menu.cashText.Transform.Parent!.GameObject;

            var highlights = new UIImage[3];
            for (int i = 0; i < highlights.Length; i++)
            {
                // Three small bars at x -40, 0 and 40 round the top centre, hidden until the menu
                // script wants them.
                highlights[i] = Box(t, "Highlight" + i, Top, new Vector2(-40 + 40 * i, 128), new Vector2(32, 6), Accent);
                highlights[i].GameObject.SetActive(false);
            }
            menu.levelSelectionImages = highlights;

            var list = new GameObject("LevelList", t);
            list.AddComponent<fakeScrollBar>();
            var groups = list.AddComponent<MainMenuButtonsLevels>();
            var availability = list.AddComponent<LevelAvailability>();
            // LevelRow skips a null hint silently, so creating it after the loop would lose the
            // lock messages without any error.
            lockedHint = LockedHint(t);
            var buttons = new List<UIButton>();
            var indices = new List<int>();
            for (int g = 0; g < LevelGroups.Length; g++)
            {
                // The y value is a row's centre: 176, 294, 412 and 530. Rows are 104 high, which
                // leaves gaps of 14, and the last ends at 582, just above the bottom buttons,
                // which start at 600. A fifth row would run into them.
                var levels = LevelRow(list.Transform, LevelGroups[g], 176 + 118 * g, buttons, indices);
                // Matches on the group's Name, not its title. A group without a case would still
                // be drawn, but its buttons would not reach the groups component.
                switch (LevelGroups[g].Name)
                {
                    case "Stunts": groups.Stunts = levels; break;
                    case "CameraHigh": groups.CameraHigh = levels; break;
                    case "Campaign": groups.Campaign = levels; break;
                    case "Racing": groups.Racing = levels; break;
                }
            }
            // Entry i of one array belongs to entry i of the other.
            availability.Buttons = buttons.ToArray();
            availability.BuildIndices = indices.ToArray();

            Button(t, "Back", "BACK", BottomLeft, new Vector2(150, -92), new Vector2(220, 56), menu, LevelOption, 0, Style.Plain, 26);
            Button(t, "Continue", "CONTINUE", BottomRight, new Vector2(-170, -92), new Vector2(260, 56), menu, LevelOption, 1, Style.Accent, 26);
        }

        private LockedLevelHint? lockedHint;

        /// <summary>
        /// Builds one row centred at y, appends its buttons and build indices to the shared lists,
        /// and returns the LevelButton components in level order.
        /// </summary>
        private LevelButton[] LevelRow(Transform list, LevelGroup group, float y, List<UIButton> all, List<int> indices)
        {
            var row = Box(list, group.Name, Top, new Vector2(0, y), new Vector2(1180, 104), PanelLight);
            var r = row.Transform;
            Stripe(r, Accent);
            Label(r, "Title", group.Title, Left, new Vector2(140, -14), new Vector2(240, 36), 28, TextAlign.MiddleLeft, Text);
            Label(r, "Caption", group.Caption, Left, new Vector2(140, 20), new Vector2(240, 26), 18, TextAlign.MiddleLeft, TextDim);

            var levels = new LevelButton[group.Count];
            for (int i = 0; i < levels.Length; i++)
            {
                int number = i + 1;
                // For the third Stunts button, number is 3, index is 12 and the build index 13,
                // which is Terrace Climb.
                int index = group.FirstIndex + i;
                // Centres are 172 apart and buttons 156 wide, so the gaps are 16 and the fifth
                // button ends at 1106 of the row's 1180. A sixth would not fit. The empty label
                // leaves room for the smaller number and caption made below.
                var b = Button(r, group.Name + " " + number, "", Left, new Vector2(340 + 172 * i, 0), new Vector2(156, 86),
                    menu, nameof(MainMenuScript.selectLevel), index, Style.Plain);
                var c = b.Transform;
                var num = Label(c, "Label", number.ToString(System.Globalization.CultureInfo.InvariantCulture), Top, new Vector2(0, 30), new Vector2(140, 44), 40);
                b.Label = num;
                Label(c, "Caption", LevelCaption(index), Bottom, new Vector2(0, -16), new Vector2(140, 24), 16, TextAlign.MiddleCenter, TextDim);
                // Has the same anchor and offset as the caption, so it covers the caption when
                // shown.
                var badge = Box(c, "Locked", Bottom, new Vector2(0, -16), new Vector2(96, 24), Warn);
                FillLabel(badge.Transform, "Text", "LOCKED", 15);
                badge.GameObject.SetActive(false);
                var look = b.GameObject.AddComponent<LockLook>();
                look.Button = b;
                look.Badge = badge.GameObject;
                look.Number = num;

                LevelRecordBadge.AddTo(b, index + 1, Medals.For(index + 1, carEdition: false), 13);
                // Turns "CAMERA HIGH" into "Camera high" for use in a sentence; the title must not
                // be empty.
                string title = group.Title[..1] + group.Title[1..].ToLowerInvariant();
                // The first level of a group has no earlier level to clear, so it gets a different
                // message from the others.
                lockedHint?.Watch(b, index + 1, number == 1 ? LockedLevelHint.NotInTheGame
                    : $"Locked: clear {title} level {number - 1} to open level {number}.");
                levels[i] = b.GameObject.AddComponent<LevelButton>();
                levels[i].LevelNumber = number;
                all.Add(b);
                // Index 0 occurs once, at the first Campaign level.
                if (index == 0) firstLevelButton = b;
                // Must be added in the same pass as the button above, or the two lists fall out of
                // step.
                indices.Add(index + 1);
            }
            return levels;
        }
    }
}
