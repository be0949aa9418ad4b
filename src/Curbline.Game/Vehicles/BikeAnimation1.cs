using Curbline.Platform;

namespace Curbline.Game;

/// <summary>The rider variant without the reset offer: it keeps a crash count of its own and only pauses
/// the level at the crash limit.</summary>
public class BikeAnimation1 : MotorbikeRider
{
    /// <summary>Crashes of this variant in the current level run, shared by its instances (per running game,
    /// like the primary rider's count).</summary>
    public static int crashesCount
    {
        get => Counter.Current.Value;
        set => Counter.Current.Value = value;
    }

    protected override int Crashes { get => crashesCount; set => crashesCount = value; }

    private sealed class Counter : IRuntimeSystem
    {
        public int Value;

        public static Counter Current => GameRuntime.Current.GetSystem(static _ => new Counter());
    }
}
