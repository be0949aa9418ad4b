namespace Curbline.Game;

/// <summary>The rider variant without the reset offer: it keeps a crash count of its own and only pauses
/// the level at the crash limit.</summary>
public class BikeAnimation1 : MotorbikeRider
{
    /// <summary>Crashes of this variant in the current level run, shared by its instances.</summary>
    public static int crashesCount;

    protected override int Crashes { get => crashesCount; set => crashesCount = value; }
}
