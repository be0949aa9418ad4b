using System.Numerics;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Lets a label's object be moved like a scene object: its local offset from where it was laid out
/// moves the widget (one unit a reference pixel, up is up), as the crash penalty label rises.</summary>
public sealed class WidgetFollowsTransform : Behaviour
{
    private Vector2 baseMin, baseMax;
    private Vector3 basePosition;
    private Widget? widget;

    protected override void Awake()
    {
        widget = GetComponent<Widget>();
        basePosition = Transform.LocalPosition;
        if (widget is not null) (baseMin, baseMax) = (widget.OffsetMin, widget.OffsetMax);
    }

    protected override void LateUpdate()
    {
        if (widget is null) return;
        var d = Transform.LocalPosition - basePosition;
        var shift = new Vector2(d.X, -d.Y);
        widget.OffsetMin = baseMin + shift;
        widget.OffsetMax = baseMax + shift;
    }
}
