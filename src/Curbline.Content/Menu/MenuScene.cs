/*
 * Builds the whole menu scene anew on each load through a short-lived Builder, whose methods pass
 * their results to one another in its fields. The controller is created first because the later
 * steps fill in its fields; then come sound, the showroom, the screens, keyboard focus and
 * services. That order matters: the screens need ui and offerToggle, the notices need the garage
 * canvas, and the focus list needs the buttons that the screens stored. Only the two audio clips
 * outlive a load.
 */
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The main menu scene (build index 0): the showroom with the bike turntable and its camera, the
/// menu music, and the six screens of the menu controller, each on its own canvas, with the notices and
/// one-time messages over them. Every button is bound to its operation of <see cref="MainMenuScript"/> and
/// its option number.</summary>
public static partial class MenuScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "MainMenu";

    public const string LessCashMessage = "Not enough cash for this bike.\nClear levels or watch a video for more.";
    public const string SelectVehicleMessage = "You don't own this bike yet.\nBuy it first, or pick one you own.";

    // Clips are immutable: made once and shared by every menu load.
    private static readonly Lazy<AudioClip> music = new(() => ClipSynth.Music(bars: 16, seed: 7));
    /// <summary>
    /// Lazy delays the synthesis until the first menu load and runs it once. A failure is kept as
    /// well: if the factory throws, later loads get the same exception.
    /// </summary>
    private static readonly Lazy<AudioClip> click = new(ClipSynth.Click);

    public static void Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        new Builder(ctx.Runtime).Build();
    }

    private sealed partial class Builder(GameRuntime runtime)
    {
        /// <summary>
        /// The "null!" only quiets the compiler. Build sets menu at once but ui only after Audio
        /// and Showroom have run, so those two must not use ui.
        /// </summary>
        private MainMenuScript menu = null!;
        private Transform ui = null!;

        public void Build()
        {
            var root = new GameObject("MainMenu");
            menu = root.AddComponent<MainMenuScript>();
            root.AddComponent<screns>();
            menu.bundleID = "com.curbline.moto";
            menu.developerAccountID = "curbline";
            menu.lessCashMessage = LessCashMessage;
            menu.selectVehicleMessage = SelectVehicleMessage;
            var bar = MenuKit.BarTexture();
            menu.blueBG = bar;
            menu.blackBG = Texture2D.Solid(Color.FromBytes(14, 16, 22));
            menu.truck = Texture2D.Solid(Color.White);

            Audio(root.Transform);
            Showroom();

            ui = new GameObject("UI", root.Transform).Transform;
            // The toggle sits on the ui object, not on the offer, because the offer is inactive
            // until opened. It is created before the screens so that a button can be bound to it
            // early; BuildNotices fills in its panel and owner.
            offerToggle = ui.GameObject.AddComponent<PanelToggle>();
            BuildPlayScreen();
            BuildSettingsScreen();
            BuildModeScreen();
            BuildLevelScreen();
            BuildVehicleScreen();
            BuildLoadingScreen();
            BuildNotices();
            // Has to follow the screens, since it copies the button fields as they are now; a
            // button stored later would be missing from the list.
            BuildKeyboardFocus(root);
            BuildServices();
        }

        // Buttons that take the keyboard focus first when their screen opens, most wanted first.
        private UIButton? playButton, amateurButton, firstLevelButton, musicSwitch, garagePlayButton, messageOkButton, watchButton;

        private void BuildKeyboardFocus(GameObject root)
        {
            // Sort order 100 keeps the focus frame above the panels, which go up to 50.
            var canvas = MenuKit.Screen(ui, "KeyboardFocus", active: true, null, sortOrder: 100);
            var nav = root.AddComponent<KeyboardNavigator>();
            nav.Frame = MenuKit.FocusFrame(canvas.Transform);
            // Buttons on overlays come before those of the screens they cover. Fields that no
            // screen has set are dropped, keeping the order: with only playButton and watchButton
            // set, the result is watch, then play.
            nav.Preferred = new[] { messageOkButton, watchButton, garagePlayButton, playButton, amateurButton, firstLevelButton, musicSwitch }
                .Where(b => b is not null).Select(b => b!).ToArray();
        }

        private void Audio(Transform parent)
        {
            var audio = new GameObject("Audio", parent);
            // Music and clicks get separate sources, so each has its own volume and only the music
            // loops. Nothing is played here; the controller receives the sources and the clips.
            var musicSource = new GameObject("Music", audio.Transform).AddComponent<AudioSource>();
            musicSource.Volume = 0.45f;
            musicSource.Loop = true;
            var clickSource = new GameObject("Click", audio.Transform).AddComponent<AudioSource>();
            clickSource.Volume = 0.8f;
            menu.musicSource = musicSource;
            menu.clickSource = clickSource;
            menu.bgMusic = music.Value;
            menu.click = click.Value;
        }

        // --- the showroom ----------------------------------------------------------------------

        private void Showroom()
        {
            var room = new GameObject("Showroom").Transform;

            var cam = Shapes.Empty(room, "Menu Camera", new Vector3(0, 1.25f, -5.2f));
            // The turntable stands at the origin and the camera aims 0.6 to its side, about 6.6
            // degrees off, so the bike appears away from the middle of the view.
            cam.Transform.LookAt(new Vector3(-0.6f, 0.7f, 0));
            Rig.MainCamera(cam, 36f, 200f, Color.FromBytes(22, 26, 36));

            Rig.ShowroomKeyLight(room, Vec.Euler(52, -30, 0)).Color = Color.FromBytes(255, 246, 232);

            // Floor, back wall with light strips, and the turntable plinth.
            var floor = new Material(Color.FromBytes(40, 44, 54), null, "Showroom floor");
            var wall = new Material(Color.FromBytes(30, 34, 46), null, "Showroom wall");
            var strip = new Material(Color.FromBytes(200, 120, 40), null, "Showroom strip") { Unlit = true };
            var plinth = new Material(Color.FromBytes(70, 76, 90), null, "Plinth");
            var plinthTop = new Material(Color.FromBytes(120, 126, 140), null, "Plinth top");
            Shapes.Visual(room, "Floor", MeshBuilder.Plane(40, 40), floor, new Vector3(0, 0, 0));
            Shapes.Visual(room, "Back wall", Shapes.BoxMesh(new Vector3(40, 12, 0.4f)), wall, new Vector3(0, 6, 7));
            // Seven strips from x -7.2 to 7.2. The wall's front face is at z 6.8 (7 minus half of
            // 0.4); the strips reach from 6.755 to 6.805, so they stand out from the wall without
            // sharing a plane with it.
            for (int i = -3; i <= 3; i++)
                Shapes.Visual(room, "Light strip", Shapes.BoxMesh(new Vector3(0.06f, 6, 0.05f)), strip, new Vector3(i * 2.4f, 3.2f, 6.78f));
            Shapes.Visual(room, "Strip low", Shapes.BoxMesh(new Vector3(40, 0.08f, 0.05f)), strip, new Vector3(0, 0.4f, 6.78f));

            var table = Shapes.Empty(room, "Turntable", Vector3.Zero);
            table.AddComponent<RotateVehicle>();
            // The heights stack: the plinth fills 0 to 0.14 and its top 0.14 to 0.16, which is
            // where the models stand. Changing one thickness means moving the rest.
            Shapes.Visual(table.Transform, "Plinth", MeshBuilder.Cylinder(1.45f, 0.14f, 48), plinth, new Vector3(0, 0.07f, 0));
            Shapes.Visual(table.Transform, "Plinth top", MeshBuilder.Cylinder(1.36f, 0.02f, 48), plinthTop, new Vector3(0, 0.15f, 0));

            // One display model per bike, standing on the plinth; the scene shows model 0 only.
            var set = VehicleSet.For(runtime);
            // Slots are filled by bike.Index, so the indices must run from 0 to Count - 1 without
            // repeats. A gap would leave a null model, and a larger index would throw.
            var models = new GameObject[BikeCatalog.Count];
            var stand = Shapes.Empty(table.Transform, "Models", new Vector3(0, 0.16f, 0));
            foreach (var bike in BikeCatalog.All)
            {
                var model = BikeFactory.BuildDisplayModel(stand.Transform, bike, set.Paints[bike.Index]);
                // Bikes 0, 2 and 5 share one palette array in the catalog, so each model gets a
                // copy; otherwise a change to one model's colours would reach the others and the
                // catalog.
                model.AddComponent<ColorOptions>().TheColors = (Color[])bike.PaintOptions.Clone();
                model.SetActive(bike.Index == 0);
                models[bike.Index] = model;
            }
            // The texts follow the catalog's list order while the models follow Index, so each
            // bike's place in the list must equal its Index, or names and prices would appear
            // beside the wrong model.
            MenuKit.FillVehicleScreen(menu, models, set.Paints,
                BikeCatalog.All.Select(b => new MenuKit.VehicleTexts(b.Name, b.TopSpeedText, b.AccelerationText, b.HandlingText, b.Price)).ToList());
        }
    }
}
