using System.Globalization;
using System.Numerics;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>Says what the game is doing with the rider: in the bay, the hold counting down; near the bay but
/// not in it, which way to move; on a facing bay entered the wrong way round, to turn; after a crash or a
/// reset, what it cost.</summary>
public sealed class RideFeedback : Behaviour
{
    public ParkingDestination? bay;
    /// <summary>The bay's size on the ground (x across, y along its heading).</summary>
    public Vector2 baySize = new(3.3f, 5.6f);
    public GameObject? hintPanel;
    public UIText? hintText;
    /// <summary>The hold's progress, filled left to right.</summary>
    public UIImage? holdFill;
    public GameObject? noticePanel;
    public UIText? noticeText;
    /// <summary>Watch the level run's resets ("BikeRest") and crashes and tell of each one spent.</summary>
    public bool watchResets = true;
    /// <summary>How far around the bay the hints are given, m.</summary>
    public float nearBay = 5f;
    public float noticeSeconds = 2.5f;
    /// <summary>Below this speed (m/s) a vehicle near the bay has stopped short of it.</summary>
    public const float StoppedSpeed = 1.5f;

    public const string MoveForward = "Move forward into the bay";
    public const string BackUp = "Back up into the bay (hold S)";
    public const string TurnAround = "Turn around: ride in facing the arrow";
    public const string BackTrailerIn = "Wrong way in: turn round and back the trailer in";
    /// <summary>The start of the countdown's text: the hold runs while the vehicle is in the bay, rolling or not.</summary>
    public const string StayInBay = "Stay in the bay  ";

    private Transform? tracked;
    private int lastResets = -1;
    private int lastCrashes;

    /// <summary>The hold's countdown texts from tenths of a second.</summary>
    private static readonly FigureTexts holdTexts = new(0, (int)MathF.Ceiling(ParkingDestination.HoldTime * 10f), tenths =>
        StayInBay + (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s");
    private float noticeLeft;

    /// <summary>The notices for a reset spent, by resets left: a crash while riding makes no text.</summary>
    private static readonly FigureTexts crashNotices = new(0, 9, resets => SpentNotice("Crash!", resets));
    private static readonly FigureTexts resetNotices = new(0, 9, resets => SpentNotice("Reset.", resets));

    private static string SpentNotice(string what, int resets)
    {
        string left = resets == 1 ? "1 reset left" : $"{resets} resets left";
        return $"{what} One reset used: {left}.";
    }

    protected override void Awake()
    {
        holdTexts.Warm();
        crashNotices.Warm();
        resetNotices.Warm();
    }

    protected override void Update()
    {
        Hint();
        Notices();
    }

    private void Hint()
    {
        string? hint = null;
        float fill = -1f;
        if (bay.IsAlive() && bay!.GameObject.ActiveInHierarchy)
        {
            if (!tracked.IsAlive()) tracked = GameObject.FindWithTag(bay.desiredTag)?.Transform;
            if (bay.Holding)
            {
                float left = MathF.Max(0f, ParkingDestination.HoldTime - bay.HeldTime);
                hint = holdTexts[(int)MathF.Round(left * 10f, MidpointRounding.AwayFromZero)];
                fill = bay.HeldTime / ParkingDestination.HoldTime;
            }
            else if (tracked.IsAlive())
            {
                hint = NearHint(tracked!);
            }
        }
        bool show = hint is not null;
        if (hintPanel.IsAlive() && hintPanel!.ActiveSelf != show) hintPanel.SetActive(show);
        if (!show) return;
        if (hintText.IsAlive() && hintText!.Text != hint) hintText.Text = hint!;
        if (holdFill.IsAlive())
        {
            holdFill!.Enabled = fill >= 0f;
            holdFill.FillAmount = Math.Clamp(fill, 0f, 1f);
        }
    }

    /// <summary>The hint for a vehicle at <paramref name="t"/> that has not started the hold, or null when it is
    /// not near the bay.</summary>
    private string? NearHint(Transform t)
    {
        var b = bay!.Transform;
        var local = b.InverseTransformPoint(t.Position);
        float halfX = baySize.X / 2, halfZ = baySize.Y / 2;
        if (MathF.Abs(local.X) > halfX + nearBay || MathF.Abs(local.Z) > halfZ + nearBay || MathF.Abs(local.Y) > 3f) return null;
        // Entered facing the wrong way: the hold never starts until it rides in again the right way round.
        if (bay.reverseParking && Vec.Angle(-b.Forward, t.Forward) >= ParkingDestination.ReverseParkingAngle)
            return bay.desiredTag == BikeParts.TrailerTag ? BackTrailerIn : TurnAround;
        bool inside = MathF.Abs(local.X) <= halfX && MathF.Abs(local.Z) <= halfZ;
        if (inside) return null;
        // Still rolling in: no advice yet; stopped short, or past it, it is needed.
        var body = t.GetComponent<Rigidbody>() ?? t.GetComponentInParent<Rigidbody>();
        if (body is not null && body.Velocity.Flat().Length() > StoppedSpeed) return null;
        var toBay = (b.Position - t.Position).Flat();
        return Vector3.Dot(toBay, t.Forward.Flat()) >= 0f ? MoveForward : BackUp;
    }

    private void Notices()
    {
        if (noticeLeft > 0f)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0f && noticePanel.IsAlive()) noticePanel!.SetActive(false);
        }
        if (!watchResets) return;
        int resets = PlayerPrefs.GetInt(StoreKeys.BikeRest);
        // The level riders and the free-roam rider keep counts of their own.
        int crashes = BikeAnimation.crashesCount + BikeAnimation1.crashesCount;
        if (lastResets >= 0 && resets < lastResets)
        {
            Notice((crashes > lastCrashes ? crashNotices : resetNotices)[resets]);
        }
        lastResets = resets;
        lastCrashes = crashes;
    }

    /// <summary>Shows <paramref name="text"/> for a moment.</summary>
    public void Notice(string text)
    {
        if (noticeText.IsAlive()) noticeText!.Text = text;
        if (noticePanel.IsAlive()) noticePanel!.SetActive(true);
        noticeLeft = noticeSeconds;
    }

    /// <summary>Builds the hint and notice strips on <paramref name="hud"/> and the component that drives them.</summary>
    public static RideFeedback Build(GameObject host, Transform hud, ParkingDestination? bay, Vector2 baySize, bool watchResets)
    {
        var f = host.AddComponent<RideFeedback>();
        f.bay = bay;
        f.baySize = baySize;
        f.watchResets = watchResets;
        // The hint above the dashboard, where the eye is while lining up; notices under the top bar and a stunt
        // level's gate counter, clear of the arrow.
        var hint = Ui.Panel(hud, "Parking Hint", Ui.Bottom, Ui.V(0, -178), Ui.V(460, 56), Ui.PanelBg, blocksClicks: false);
        var fill = Ui.Fill(hint.Transform, "Hold Fill", Ui.Good, 0, blocksClicks: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = new Color(Ui.Good.R, Ui.Good.G, Ui.Good.B, 0.45f);
        f.holdFill = fill;
        f.hintText = Ui.Text(hint.Transform, "Hint", "", Ui.Centre, Ui.V(0, 0), Ui.V(440, 44), 26, TextAlign.MiddleCenter, Ui.Ink);
        f.hintPanel = hint.GameObject;
        hint.GameObject.SetActive(false);
        var notice = Ui.Panel(hud, "Ride Notice", Ui.Top, Ui.V(0, 188), Ui.V(620, 50), Ui.PanelBg, blocksClicks: false);
        f.noticeText = Ui.Text(notice.Transform, "Notice", "", Ui.Centre, Ui.V(0, 0), Ui.V(600, 44), 26, TextAlign.MiddleCenter, Ui.Accent);
        f.noticePanel = notice.GameObject;
        notice.GameObject.SetActive(false);
        return f;
    }
}
