namespace Curbline.Platform;

/// <summary>Values the motorbike package shares game-wide, kept per runtime so independent runtimes (tests)
/// never see each other's bike.</summary>
internal sealed class MotorbikeShared : IRuntimeSystem
{
    public float LastRpm;
    public float LastSpeed;
    public bool DashboardView;

    public static MotorbikeShared Current => GameRuntime.Current.GetSystem(static _ => new MotorbikeShared());
}
