namespace Curbline.Platform;

/// <summary>A coloured rectangle, optionally textured, optionally partly filled (bars and dials).</summary>
public class UIImage : Widget
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Texture2D? texture;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private FillMethod fillMethod = FillMethod.None;

    public Color Color { get => color; set => color = value; }
    public Texture2D? Texture { get => texture; set => texture = value; }

    /// <summary>The filled share, clamped to 0..1; a NaN reads 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
}
