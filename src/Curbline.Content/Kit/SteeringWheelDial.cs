using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The on-screen steering wheel: a drawn wheel that turns with the steering, over an invisible
/// slider that takes the drag (left of the centre steers left, right of it right; it springs back when let
/// go, as the components reading the slider do).</summary>
public sealed class SteeringWheelDial : Behaviour
{
    /// <summary>How far the drawn wheel turns at full lock, in degrees.</summary>
    public const float FullTurn = 120f;

    public UISlider? Slider;
    public UIImage? Wheel;

    private static readonly Lazy<Texture2D> Picture = new(Draw);

    protected override void LateUpdate()
    {
        if (!Slider.IsAlive() || !Wheel.IsAlive()) return;
        // At rest under the finger, it shows the steering of the keys or the stick, which work with any scheme.
        float turn = MathF.Abs(Slider.Value) > 1e-3f ? Slider.Value : Math.Clamp(Input.GetAxis("Horizontal"), -1f, 1f);
        // Clockwise on the screen for a right turn.
        Wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -turn * FullTurn * MathF.PI / 180f);
    }

    /// <summary>Builds the wheel under <paramref name="parent"/>, a square of <paramref name="size"/> around
    /// <paramref name="centre"/>; returns the slider that holds the steering value (-1 to 1).</summary>
    public static UISlider Build(GameObject root, Vector2 anchor, Vector2 centre, float size)
    {
        var slider = root.AddComponent<UISlider>();
        slider.PlaceAt(anchor, centre, new Vector2(size, size));
        slider.MinValue = -1;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(0);
        slider.TrackColor = Color.Clear;
        slider.FillColor = Color.Clear;
        slider.HandleColor = Color.Clear;

        var wheel = new GameObject("Wheel", root.Transform) { Layer = CityLayers.UI }.AddComponent<UIImage>();
        wheel.Stretch();
        wheel.Pivot = new Vector2(0.5f, 0.5f);
        wheel.Texture = Picture.Value;
        wheel.RaycastTarget = false;

        var dial = root.AddComponent<SteeringWheelDial>();
        dial.Slider = slider;
        dial.Wheel = wheel;
        return slider;
    }

    /// <summary>A rim, three spokes and a hub, with an orange mark at the top so the turn shows.</summary>
    private static Texture2D Draw()
    {
        const int n = 128;
        var t = new Texture2D(n, n, "Steering Wheel") { Repeat = false };
        var rim = Color.FromBytes(38, 42, 52);
        var edge = Color.FromBytes(150, 158, 172);
        var mark = Ui.Accent;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                var c = Color.Clear;
                if (r <= 62f && r >= 46f)
                {
                    c = r > 60f || r < 48f ? edge : rim;
                    if (MathF.Abs(dx) < 6f && dy < 0) c = mark;
                }
                else if (r < 14f) c = r > 12f ? edge : rim;
                else if (r < 47f && (MathF.Abs(dy) < 5f || (dy > 0 && MathF.Abs(dx) < 5f))) c = rim;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
