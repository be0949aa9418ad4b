using System.Numerics;

namespace Curbline.Platform;

// Recording and replaying the raw input a frame was latched from.
public sealed partial class InputState
{
    /// <summary>Raised at the end of each frame's latch with the frame time: the input recorder reads the
    /// frame's input here, before anything in the frame can change it.</summary>
    internal event Action<float>? Latched;

    /// <summary>The virtual axes in a fixed order (by name), as the tape stores them.</summary>
    internal IReadOnlyList<string> AxisNames => axisNames ??= axes.Keys.Order(StringComparer.Ordinal).ToArray();
    private string[]? axisNames;

    /// <summary>Copies what this frame was latched from into <paramref name="frame"/>.</summary>
    internal void Capture(InputFrame frame)
    {
        Array.Copy(keys.Now, frame.Keys, frame.Keys.Length);
        Array.Copy(mouse.Now, frame.Mouse, frame.Mouse.Length);
        Array.Copy(pad.Now, frame.Pad, frame.Pad.Length);
        Array.Copy(padAxes, frame.PadAxes, frame.PadAxes.Length);
        frame.MousePosition = new Vector2(MousePosition.X, MousePosition.Y);
        frame.MouseWheel = MouseWheel;
        frame.Tilt = Tilt;
        var names = AxisNames;
        for (int i = 0; i < names.Count && i < frame.Virtual.Length; i++) frame.Virtual[i] = axes[names[i]].Virtual;
    }

    /// <summary>Replaces whatever a backend wrote for the next frame with <paramref name="frame"/>, so the
    /// next latch reproduces the recorded frame exactly (real presses in the gap are dropped).</summary>
    internal void Apply(InputFrame frame)
    {
        keys.Clear();
        mouse.Clear();
        pad.Clear();
        for (int i = 0; i < frame.Keys.Length; i++) keys.Set(i, frame.Keys[i]);
        for (int i = 0; i < frame.Mouse.Length; i++) mouse.Set(i, frame.Mouse[i]);
        for (int i = 0; i < frame.Pad.Length; i++) pad.Set(i, frame.Pad[i]);
        Array.Copy(frame.PadAxes, padAxesNext, padAxesNext.Length);
        mouseNextPos = new Vector3(frame.MousePosition, 0f);
        mouseNextKnown = true;
        wheelNext = frame.MouseWheel;
        Tilt = frame.Tilt;
        var names = AxisNames;
        for (int i = 0; i < names.Count && i < frame.Virtual.Length; i++) axes[names[i]].Virtual = frame.Virtual[i];
    }
}
