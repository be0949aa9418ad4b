using System.Numerics;

namespace Curbline.Content;

/// <summary>A checkpoint gate across the road at <see cref="At"/>, facing the way it is ridden through.</summary>
public sealed record Gate(Vector3 At, float Heading, float Width = 14f);

/// <summary>A table-top jump in the riding lane: a ramp up of <see cref="Length"/> metres to
/// <see cref="Height"/>, a flat top of <see cref="Top"/> metres and a ramp down again. <see cref="At"/> is the
/// middle of the top, <see cref="Heading"/> the way it is ridden.</summary>
public sealed record Jump(Vector3 At, float Heading, float Height = 0.5f, float Length = 6f, float Top = 4f, float Width = 4.5f)
{
    /// <summary>Ground length from the foot of the ramp up to the foot of the ramp down.</summary>
    public float Span => 2 * Length + Top;
}

/// <summary>A zone that shoves the bike forward with <see cref="Force"/> newtons for its first seconds inside.</summary>
public sealed record Boost(Vector3 At, float Heading, float Length = 24f, float Width = 7f, int Force = 700);

/// <summary>A roadside board that the rider switches on and off by riding through the volume at
/// <see cref="At"/>; the board stands <see cref="Side"/> metres to the right of it.</summary>
public sealed record Sign(Vector3 At, float Heading, string Text, float Side = 10f, float Width = 14f);

/// <summary>A bonus ring that vanishes once ridden through (not part of the chain).</summary>
public sealed record Ring(Vector3 At, float Heading);

/// <summary>A boom barrier on the way to the bay that swings up as the rider arrives.</summary>
public sealed record Barrier(Vector3 At, float Heading, float Width = 7f, float TriggerAhead = 18f);

/// <summary>What a stunt level adds to its layout: the checkpoint chain (the bay of the layout is its final
/// target) and the jumps, boost zones, signs, bonus rings and barriers along the way.</summary>
public sealed record StuntCourse(Gate[] Gates, Jump[] Jumps, Boost[] Boosts, Sign[] Signs, Ring[] Rings, Barrier[] Barriers);
