using System.Numerics;

namespace Curbline.Platform;

/// <summary>A top-down camera in a corner of the screen that follows <see cref="Target"/> (the player's
/// vehicle, found by the "Player" tag when empty). Its height is kept in the store under
/// <see cref="HeightKey"/>, so the player's zoom survives runs.</summary>
public sealed class Minimap : Behaviour
{
    public const string HeightKey = "MinimapHeight";

    public Transform? Target;
    public string TargetTag = "Player";
    /// <summary>Height above the target used when the store holds none (or an unusable one).</summary>
    public float DefaultHeight = 60f;
    public float MinHeight = 15f;
    public float MaxHeight = 250f;
    /// <summary>Turn with the target's heading (north stays up when false).</summary>
    public bool RotateWithTarget = true;
    public float FieldOfView = 40f;
    public float Depth = 10f;
    /// <summary>Screen corner as a 0..1 viewport rect (x, y, width, height; y down).</summary>
    public Vector4 Viewport = new(0.78f, 0.03f, 0.2f, 0.3f);

    private float height;

    public float Height
    {
        get => height;
        set
        {
            height = Mathf.Clamp(float.IsFinite(value) ? value : DefaultHeight, MinHeight, MaxHeight);
            PlayerPrefs.SetFloat(HeightKey, height);
        }
    }
}
