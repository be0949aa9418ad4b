/*
 * Stores a box as centre and full size, and derives the half size and the corners from them on
 * each read. Growing by a point or box goes through the corners and back to centre and size, so
 * rounding can creep in. The containment and overlap tests compare corners and expect no negative
 * size.
 */
using System.Numerics;

namespace Curbline.Platform;

/// <summary>An axis-aligned box in world (or mesh) space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; start from
    /// the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }

    /// <summary>
    /// The amount is shared by two opposite faces: size 4 expanded by 2 becomes 6, each face moving
    /// out by 1.
    /// </summary>
    public void Expand(float amount) => Size += new Vector3(amount);

    public readonly bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        // Boxes that only touch count as intersecting, since the comparisons include equality on
        // all three axes.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
