using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Drifts a glow texture diagonally, a tenth of a texture unit per second on each axis.</summary>
public class RotateGlow : Behaviour
{
    private Material? mat;
    private Vector2 rate = Vector2.One;
    private Vector2 val;

    protected override void Start()
    {
        mat = MaterialInstance.Of(GetComponent<MeshRenderer>());
        rate = Vector2.One;
        val = Vector2.Zero;
    }

    protected override void Update()
    {
        if (mat is null) return;
        val += rate * Time.DeltaTime * 0.1f;
        mat.MainTextureOffset = val;
    }
}
