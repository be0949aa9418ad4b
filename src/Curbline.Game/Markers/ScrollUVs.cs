using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Moves a texture by a fixed step every frame (so its speed follows the frame rate).</summary>
public class ScrollUVs : Behaviour
{
    public float ScrX;
    public float ScrY;
    private MeshRenderer? toScroll;

    protected override void Start() => toScroll = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (MaterialInstance.Of(toScroll) is not { } m) return;
        m.MainTextureOffset += new Vector2(ScrX, ScrY);
    }
}
