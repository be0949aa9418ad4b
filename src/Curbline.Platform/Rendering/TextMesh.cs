namespace Curbline.Platform;

/// <summary>A text label in the world, drawn facing the camera at its object's position.</summary>
public class TextMesh : Behaviour
{
    [SerializeField] private string text = "";
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float characterSize = 1f;
    [SerializeField] private int fontSize = 20;

    public string Text { get => text; set => text = value ?? ""; }
    public Color Color { get => color; set => color = value; }

    /// <summary>Height of a line of text in metres.</summary>
    public float CharacterSize { get => characterSize; set => characterSize = Math.Max(0f, value); }

    /// <summary>Font resolution in pixels (sharpness, not size).</summary>
    public int FontSize { get => fontSize; set => fontSize = Math.Clamp(value, 4, 200); }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).labels, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).labels.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Of(Runtime).labels.Remove(this);
}
