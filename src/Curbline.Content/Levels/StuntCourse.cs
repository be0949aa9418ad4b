using System.Numerics;

namespace Curbline.Content;

/// <summary>A checkpoint gate across the road at <see cref="At"/>, facing the way it is ridden through.</summary>
public sealed record Gate(Vector3 At, float Heading, float Width = 14f);

/// <summary>A table-top jump in the riding lane: a kicker of <see cref="Kicker"/> metres up to
/// <see cref="Height"/> that steepens into a lip over its last <see cref="Lip"/> metres, a flat table of
/// <see cref="Top"/> metres and a landing that slopes away to the road over <see cref="Landing"/> metres.
/// <see cref="At"/> is the middle of the table, <see cref="Heading"/> the way it is ridden. Taken at the stunt
/// riding speed the bike flies over the table onto the landing; slower it comes down on the table.</summary>
public sealed record Jump(Vector3 At, float Heading, float Height = 1.6f, float Kicker = 6f, float Lip = 1.6f, float Top = 5f, float Landing = 9f, float Width = 4.5f)
{
    /// <summary>Ground length from the foot of the kicker to the foot of the landing.</summary>
    public float Span => Kicker + Top + Landing;

    /// <summary>Height of the kicker where the lip begins: the lip climbs twice as steeply as the ramp below it.</summary>
    public float LipFoot => Height * (Kicker - Lip) / (Kicker + Lip);

    /// <summary>A level's main jump: higher, with a longer table and landing, for a flight of a second.</summary>
    public static Jump Big(Vector3 at, float heading) => new(at, heading, Height: 2.1f, Kicker: 7.5f, Lip: 1.8f, Top: 5.5f, Landing: 12f, Width: 5f);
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
