namespace Curbline.Platform;

/// <summary>A text in the widget layer, in the built-in font.</summary>
public class UIText : Widget
{
    [SerializeField] private string text = "";
    [SerializeField] private Color color = Color.White;
    [SerializeField] private int fontSize = 24;
    [SerializeField] private TextAlign alignment = TextAlign.MiddleCenter;

    public UIText() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }
    public Color Color { get => color; set => color = value; }

    /// <summary>Line height in reference pixels.</summary>
    public int FontSize { get => fontSize; set => fontSize = Math.Clamp(value, 1, 400); }
    public TextAlign Alignment { get => alignment; set => alignment = value; }
}
