using System.Numerics;

namespace Curbline.Platform;

/// <summary>A top-down camera in a corner of the screen that follows <see cref="Target"/> (the player's
/// vehicle, looked up by <see cref="TargetTag"/> while empty). Its height (the zoom) is kept in the store under
/// <see cref="HeightKey"/>, so the player's choice survives runs.</summary>
public sealed class Minimap : Behaviour
{
    public const string HeightKey = "MinimapHeight";

    public Transform? Target;
    public string TargetTag = "Player";
    /// <summary>Height above the target used when the store holds none (or an unusable one).</summary>
    public float DefaultHeight = 80f;
    public float MinHeight = 20f;
    public float MaxHeight = 300f;
    /// <summary>Turn with the target's heading (north stays up when false).</summary>
    public bool RotateWithTarget = true;
    public float FieldOfView = 45f;
    /// <summary>Drawn after (over) the main camera.</summary>
    public float Depth = 10f;
    /// <summary>Screen corner as a 0..1 viewport rect (top-left origin).</summary>
    public Rect Viewport = new(0.78f, 0.03f, 0.2f, 0.3f);
    public Color Background = new(0.15f, 0.17f, 0.2f);

    private float height = float.NaN;
    private Camera? cam;
    private float lookupTimer;

    /// <summary>Camera height above the target; setting it clamps to the limits and stores it.</summary>
    public float Height
    {
        get
        {
            if (float.IsNaN(height)) height = LoadHeight();
            return height;
        }
        set
        {
            height = Mathf.Clamp(float.IsFinite(value) ? value : DefaultHeight, MinHeight, MaxHeight);
            PlayerPrefs.SetFloat(HeightKey, height);
        }
    }

    /// <summary>The map's camera, there from the moment the map is made (before its Awake), so whoever builds the
    /// map can set the camera up at once.</summary>
    public Camera? Camera => cam.IsAlive() ? cam : cam = GetComponent<Camera>();

    /// <summary>Makes a minimap object with its camera, following <paramref name="target"/> (or the tagged player).</summary>
    public static Minimap Create(Transform? target = null, string name = "Minimap")
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        var map = go.AddComponent<Minimap>();
        map.Target = target;
        return map;
    }

    public void ZoomIn() => Height = Height * 0.8f;
    public void ZoomOut() => Height = Height * 1.25f;

    protected internal override void Awake()
    {
        cam = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        Configure();
    }

    /// <summary>Applies the viewport, depth and field of view to the camera (after changing them).</summary>
    public void Configure()
    {
        var lens = Camera;
        if (!lens.IsAlive()) return;
        lens.ViewportRect = Viewport;
        lens.Depth = Depth;
        lens.FieldOfView = FieldOfView;
        lens.BackgroundColor = Background;
        lens.Orthographic = false;
        lens.FarClip = MathF.Max(lens.FarClip, MaxHeight + 50f);
    }

    private float LoadHeight()
    {
        if (!PlayerPrefs.HasKey(HeightKey)) return Mathf.Clamp(DefaultHeight, MinHeight, MaxHeight);
        float stored = PlayerPrefs.GetFloat(HeightKey, DefaultHeight);
        if (!float.IsFinite(stored) || stored < MinHeight || stored > MaxHeight)
        {
            float fallback = Mathf.Clamp(DefaultHeight, MinHeight, MaxHeight);
            Log.Warning($"Stored minimap height {stored} is out of range {MinHeight}..{MaxHeight}; using {fallback}.");
            return fallback;
        }
        return stored;
    }

    protected internal override void LateUpdate()
    {
        if (!Target.IsAlive())
        {
            lookupTimer -= Time.UnscaledDeltaTime;
            if (lookupTimer > 0f) return;
            lookupTimer = 1f;
            Target = GameObject.FindWithTag(TargetTag)?.Transform;
            if (!Target.IsAlive()) return;
        }
        var fwd = Target!.Forward;
        float yaw = RotateWithTarget && (fwd.X * fwd.X + fwd.Z * fwd.Z) > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg : 0f;
        // Pitched 90 degrees the camera looks straight down with the heading at the top of the map.
        Transform.SetPositionAndRotation(Target.Position + Vec.Up * Height, Vec.Euler(90f, yaw, 0f));
    }
}
