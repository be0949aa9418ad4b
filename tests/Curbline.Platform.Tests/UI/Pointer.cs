/*
 * Turns mouse gestures into input state plus stepped frames, and makes canvases for the tests to
 * put widgets on.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.UI;

/// <summary>Mouse gestures for widget and GUI tests.</summary>
public static class Pointer
{
    /// <summary>
    /// Steps no frame, so a test that drags must call Step afterwards for the move to be seen.
    /// </summary>
    public static void MoveTo(this TestRuntime t, Vector2 p) => t.Input.SetMousePosition(new Vector3(p.X, p.Y, 0));

    public static void PressAt(this TestRuntime t, Vector2 p)
    {
        // The position is set before the button goes down, so the press lands at the new point
        // within the same frame.
        t.MoveTo(p);
        t.Input.SetMouseButton(0, true);
        t.Step();
    }

    public static void ReleaseMouse(this TestRuntime t)
    {
        t.Input.SetMouseButton(0, false);
        t.Step();
    }

    /// <summary>Press and release at a point: two frames.</summary>
    public static void ClickAt(this TestRuntime t, Vector2 p)
    {
        t.PressAt(p);
        t.ReleaseMouse();
    }

    public static Canvas MakeCanvas(this TestRuntime t, string name = "Canvas", int sortOrder = 0)
    {
        var c = t.Make<Canvas>(name);
        c.SortOrder = sortOrder;
        return c;
    }
}
