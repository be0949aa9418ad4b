using System.Numerics;

namespace Curbline.Platform;

/// <summary>A view into the scene from its object's transform, looking along forward (+Z) with +Y up.
/// Enabled cameras draw in order of <see cref="Depth"/> (lowest first), each into its
/// <see cref="ViewportRect"/>, so a small camera of higher depth draws over the main view (a minimap).</summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClip = 0.3f;
    [SerializeField] private float farClip = 1000f;
    [SerializeField] private float depth;
    [SerializeField] private Rect viewportRect = new(0, 0, 1, 1);
    [SerializeField] private Color backgroundColor = new(0.53f, 0.7f, 0.88f);
    [SerializeField] private bool clearDepthOnly;
    [SerializeField] private bool orthographic;
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private int cullingMask = -1;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1f, 179f); }
    public float NearClip { get => nearClip; set => nearClip = Math.Max(0.001f, value); }
    public float FarClip { get => farClip; set => farClip = Math.Max(nearClip + 0.01f, value); }
    public float Depth { get => depth; set => depth = value; }

    /// <summary>The part of the window drawn into, in 0..1 of its width and height, from the top left.</summary>
    public Rect ViewportRect { get => viewportRect; set => viewportRect = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>Keeps what earlier cameras drew and clears only depth (overlays).</summary>
    public bool ClearDepthOnly { get => clearDepthOnly; set => clearDepthOnly = value; }
    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = Math.Max(0.01f, value); }

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>The enabled camera tagged "MainCamera" (the first by depth), or null.</summary>
    public static Camera? Main => MainOf(GameRuntime.Current);

    public static Camera? MainOf(GameRuntime runtime)
    {
        var world = runtime.FindSystem<RenderWorld>();
        if (world is null) return null;
        // By index: a foreach over the read-only list would box its enumerator on every look-up.
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
        return null;
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    /// <summary>Pixel rectangle of the viewport in a window of the given size.</summary>
    public Rect PixelRectIn(int screenWidth, int screenHeight)
    {
        var v = viewportRect;
        float x0 = Math.Clamp(v.X, 0f, 1f) * screenWidth, y0 = Math.Clamp(v.Y, 0f, 1f) * screenHeight;
        float x1 = Math.Clamp(v.XMax, 0f, 1f) * screenWidth, y1 = Math.Clamp(v.YMax, 0f, 1f) * screenHeight;
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public Rect PixelRect => PixelRectIn(Runtime.ScreenWidth, Runtime.ScreenHeight);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (scale of the object ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>A screen point (pixels from the top left) and the distance in front of the camera (z);
    /// z is negative for points behind it.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var r = PixelRect;
        float nx, ny;
        if (orthographic)
        {
            float h = orthographicSize;
            float w = h * Aspect;
            nx = p.X / w;
            ny = p.Y / h;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * t * Aspect);
            ny = p.Y / (z * t);
        }
        return new Vector3(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (1f - ny) * 0.5f * r.Height, p.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? 1f - (screen.Y - r.Y) / r.Height * 2f : 0f;
        var rot = Transform.Rotation;
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, 0);
            return (Transform.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var dir = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return (Transform.Position, Vector3.Transform(dir, rot));
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).cameras, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).cameras.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Of(Runtime).cameras.Remove(this);
}
