using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Times the ride of the level controller beside it (the clock's seconds only while driving, so a
/// pause costs nothing), shows the level's target times before the ride, and on a clear keeps a new best time
/// (and best speed total) and says so on the clear screen. Works with both editions' controllers.</summary>
public sealed class LevelRecordKeeper : Behaviour
{
    public float GoldTime;
    public float SilverTime;
    public float BronzeTime;
    /// <summary>The objective card's target line.</summary>
    public UIText? TargetsText;
    /// <summary>The clear screen's line for this ride's time, medal and record.</summary>
    public UIText? RecordText;

    private LevelControllerBase? controller;
    private float rideSeconds;
    private bool recorded;

    /// <summary>Seconds ridden so far (pauses and dialogues not counted).</summary>
    public float RideSeconds => rideSeconds;

    /// <summary>True once this ride's clear was timed and kept.</summary>
    public bool HasRecorded => recorded;

    /// <summary>True once this ride's clear was a new best time.</summary>
    public bool NewBest { get; private set; }

    /// <summary>The medal this ride's clear earned (None before a clear).</summary>
    public Medal Earned { get; private set; }

    public MedalTargets Targets => new(GoldTime, SilverTime, BronzeTime);

    protected override void Start()
    {
        controller = GetComponent<LevelControllerBase>();
        if (controller is null) Log.Warning($"LevelRecordKeeper on '{GameObject.Name}' has no level controller beside it: no times are kept.");
        if (TargetsText.IsAlive()) TargetsText.Text = CardLine();
    }

    protected override void Update()
    {
        if (controller is null || recorded) return;
        if (controller.IsRiding) rideSeconds += Time.DeltaTime;
        else if (controller.IsCleared) Record();
    }

    private string CardLine()
    {
        int build = SceneManager.GetActiveScene().BuildIndex;
        string line = LevelRecords.TargetsLine(Targets);
        if (LevelRecords.BestTime(build) is { } best)
        {
            var medal = Targets.For(best);
            line += (line.Length > 0 ? "\n" : "") + "Your best: " + LevelRecords.FormatTime(best) + (medal == Medal.None ? "" : " (" + LevelRecords.MedalName(medal) + ")");
        }
        return line;
    }

    private void Record()
    {
        recorded = true;
        int build = SceneManager.GetActiveScene().BuildIndex;
        var previous = LevelRecords.BestTime(build);
        NewBest = LevelRecords.RecordTime(build, rideSeconds);
        int total = PlayerPrefs.GetInt(StoreKeys.TotalSpeed);
        if (total > 0) LevelRecords.RecordTotal(build, total);
        Earned = Targets.For(rideSeconds);
        Log.Info($"Level {build} cleared in {LevelRecords.FormatTime(rideSeconds)}" + (NewBest ? " (new best)" : ""));

        if (!RecordText.IsAlive()) return;
        string medal = Earned == Medal.None ? "" : "  " + LevelRecords.MedalName(Earned);
        RecordText.Text = NewBest
            ? "NEW BEST " + LevelRecords.FormatTime(rideSeconds) + medal + (previous is { } p ? "  (was " + LevelRecords.FormatTime(p) + ")" : "")
            : "Time " + LevelRecords.FormatTime(rideSeconds) + medal + "  (best " + LevelRecords.FormatTime(previous ?? rideSeconds) + ")";
        RecordText.Color = Earned == Medal.None ? Color.White : LevelRecords.MedalColor(Earned);
    }
}
