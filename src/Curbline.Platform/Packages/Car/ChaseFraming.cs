namespace Curbline.Platform;

/// <summary>On a car template that is longer or taller than a car (one towing a trailer): how much further back and
/// higher the <see cref="CarCamera"/> rides, so that it looks over the load at the car instead of into it.</summary>
public sealed class ChaseFraming : Behaviour
{
    public float ExtraDistance;
    public float ExtraHeight;
}
