using System.Numerics;

namespace Curbline.Platform;

/// <summary>The level camera of a motorbike: follows <see cref="Target"/> smoothly from one of three view
/// points (C key or <see cref="SwitchView"/>), looks at the rider, and pulls in in front of walls.</summary>
public sealed class MotorbikeCamera : Behaviour
{
    /// <summary>The followed object (the bike root).</summary>
    public Transform? Target;
    /// <summary>The rider the camera looks at; the target when empty.</summary>
    public Transform? Rider;
    /// <summary>Three view points, usually children of the bike; an empty one falls back to a chase offset.</summary>
    public Transform?[] Views = new Transform?[3];
    /// <summary>Chase offset behind and above the target used when a view point is missing.</summary>
    public float Distance = 5.5f;
    public float Height = 2.2f;
    /// <summary>Follow smoothing time in seconds (0 = rigid).</summary>
    public float PositionSmoothTime = 0.12f;
    public float RotationSharpness = 10f;
    /// <summary>Height above the look target's origin that the camera aims at.</summary>
    public float LookHeight = 1.0f;
    public KeyCode SwitchKey = KeyCode.C;
    /// <summary>Keep this far in front of a wall between the rider and the view point.</summary>
    public float WallMargin = 0.3f;

    [SerializeField] private int currentView;

    /// <summary>True while view number 2 (the third, the dashboard view) is active on any bike camera.</summary>
    public static bool DashboardView { get; private set; }

    public int CurrentView => currentView;

    /// <summary>Moves to the next of the three views.</summary>
    public void SwitchView() => SetView((currentView + 1) % 3);

    public void SetView(int view)
    {
        currentView = ((view % 3) + 3) % 3;
        DashboardView = currentView == 2;
    }
}
