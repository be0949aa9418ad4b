namespace Curbline.Platform;

/// <summary>The root of a widget layer covering the window. Widgets are components on objects under the
/// canvas object. Layout is in reference pixels of a 1280x720 screen, scaled to the window by the smaller
/// of the two ratios (width/1280, height/720), so a layout made for 16:9 always fits and never stretches;
/// anchors spread the extra room of wider or taller windows.</summary>
public class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    [SerializeField] private int sortOrder;

    /// <summary>Canvases of higher order draw over lower ones and take clicks first.</summary>
    public int SortOrder { get => sortOrder; set => sortOrder = value; }

    /// <summary>Reference pixels to window pixels.</summary>
    public float ScaleFactor => ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);

    public static float ScaleFor(int screenWidth, int screenHeight) =>
        Math.Max(0.01f, Math.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    public Rect ScreenRect => new(0, 0, Runtime.ScreenWidth, Runtime.ScreenHeight);

    protected internal override void OnEnable() => UISystem.Of(Runtime).AddCanvas(this);
    protected internal override void OnDisable() => UISystem.Of(Runtime).RemoveCanvas(this);
    protected internal override void OnDestroy() => UISystem.Of(Runtime).RemoveCanvas(this);
}
