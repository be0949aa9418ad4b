using System.Numerics;
using Curbline.Content;
using Curbline.Game;
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Content.Tests.Menu;

/// <summary>The real menu scene on a test runtime (or, with <c>reuse</c>, the one already loaded), driven the way a player does: the pointer is moved to a
/// button found by its widget path and clicked there, so a button hidden or covered by another widget
/// cannot be clicked. Level scenes are replaced by empty stubs so that a load lands without building them.</summary>
public sealed class MenuDriver
{
    public MenuDriver(TestRuntime t, IEnumerable<int>? stubLevels = null, bool reuse = false)
    {
        T = t;
        if (reuse)
        {
            // The menu scene is loaded already (a return from a level).
            Menu = Find<MainMenuScript>().Single();
            return;
        }
        GameContent.Register(t.Runtime);
        foreach (int i in stubLevels ?? Enumerable.Range(1, 21))
            t.Runtime.Scenes.Register(i, "Stub" + i, ctx => _ = new GameObject("Stub level " + ctx.Scene.BuildIndex));
        t.Runtime.LoadSceneNow(MenuScene.BuildIndex);
        t.Step();
        Menu = Find<MainMenuScript>().Single();
    }

    public TestRuntime T { get; }
    public MainMenuScript Menu { get; }

    /// <summary>Every component of type T in the loaded scenes, shown or not.</summary>
    public T2[] Find<T2>() where T2 : class
    {
        T.Runtime.MakeCurrent();
        return GameObject.FindObjectsOfType<T2>(includeInactive: true);
    }

    /// <summary>The button whose path ends with <paramref name="path"/> ("PlayScreen/Play").</summary>
    public UIButton Button(string path)
    {
        var hits = Find<UIButton>().Where(b => b.Path.EndsWith("/" + path, StringComparison.Ordinal)).ToArray();
        Assert.True(hits.Length == 1, $"expected one button at '{path}', found {hits.Length}");
        return hits[0];
    }

    /// <summary>Moves the pointer to the button's centre, checks that a click there reaches it, and clicks.</summary>
    public void Click(string path)
    {
        var button = Button(path);
        T.Runtime.MakeCurrent();
        var r = button.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var handler = UISystem.Of(T.Runtime).HandlerAt(centre);
        Assert.True(ReferenceEquals(handler, button),
            $"a click at the centre of '{button.Path}' reaches {(handler is null ? "nothing" : "'" + handler.Path + "'")}");
        T.Input.SetMousePosition(new Vector3(centre, 0));
        T.Input.SetMouseButton(0, true);
        T.Step();
        T.Input.SetMouseButton(0, false);
        T.Step();
        // A person's next click comes a moment later; one within the screen-change guard would be dropped.
        T.StepSeconds(UISystem.ScreenChangeGuardSeconds);
    }

    /// <summary>Names of the six screen canvases that are shown.</summary>
    public string[] ShownScreens =>
        new[] { Menu.playScreenCanvas, Menu.settingsScreenCanvas, Menu.ModeSelectionCanvas, Menu.levelScreenCanvas,
            Menu.vehicleSelectionCanvas, Menu.loadingScrenCanvas }
            .Where(c => c is not null && c.ActiveSelf).Select(c => c!.Name).ToArray();

    public int Int(string key) => T.Store.GetInt(key);
}
