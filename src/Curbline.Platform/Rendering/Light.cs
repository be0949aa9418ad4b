namespace Curbline.Platform;

/// <summary>A directional light shining along its object's forward axis (the sun). The first enabled light
/// lights the scene; with <see cref="Shadows"/> on and quality level 1 it casts shadows.</summary>
public class Light : Behaviour
{
    [SerializeField] private Color color = new(1f, 0.96f, 0.9f);
    [SerializeField] private float intensity = 1f;
    [SerializeField] private bool shadows = true;
    [SerializeField] private float shadowDistance = 40f;

    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = Math.Max(0f, value); }
    public bool Shadows { get => shadows; set => shadows = value; }

    /// <summary>Half the side of the square around the main camera that receives shadows, in metres.</summary>
    public float ShadowDistance { get => shadowDistance; set => shadowDistance = Math.Max(1f, value); }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Runtime).lights, this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).lights.Remove(this);
    protected internal override void OnDestroy() => RenderWorld.Of(Runtime).lights.Remove(this);
}
