using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Binds a bike's visible wheels to its physics wheels (suspension, steering, spin and skid marks).</summary>
internal static class WheelVisuals
{
    private static readonly Lazy<Material> skidPaint = new(() => new Material(new Color(0.05f, 0.05f, 0.05f, 0.55f), null, "SkidMark") { Unlit = true });

    public static void Bind(GameObject visual, GameObject physicsWheel, GameObject skidTemplate)
    {
        var align = visual.AddComponent<WheelAlignScript>();
        align.CorrespondingCollider = physicsWheel.GetComponent<WheelCollider>();
        align.SlipTemplate = skidTemplate;
    }

    /// <summary>A dark patch left on the road while a tyre slides; the wheel shows and hides its copies.</summary>
    public static GameObject SkidTemplate()
    {
        var skid = GameObject.CreateTemplate("Skid Mark");
        var patch = Shapes.Visual(skid.Transform, "Patch", Shapes.BoxMesh(new Vector3(0.22f, 0.005f, 0.22f)), skidPaint.Value, new Vector3(0, 0.02f, 0));
        if (patch.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        return skid;
    }
}
