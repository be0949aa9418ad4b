using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>One ride of a level, complete enough to ride it again exactly: the build that rode it, the level,
/// the saved settings as they stood when it started, the screen it was ridden on, every frame's input, and
/// the vehicle's path (the ghost rides that, without simulating anything).</summary>
public sealed class RideRecord
{
    /// <summary>The archive slot of the last ride of any level.</summary>
    public const string LastSlot = "last";

    /// <summary>The archive slot of a level's best ride.</summary>
    public static string BestSlot(int buildIndex) => "best_" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private const int Magic = 0x50524C43; // "CLRP"
    private const int FormatVersion = 1;

    public string BuildStamp = "";
    /// <summary>"moto" or "car".</summary>
    public string Edition = "moto";
    public int BuildIndex;
    public bool Autopilot;
    public int ScreenWidth;
    public int ScreenHeight;
    public bool Cleared;
    /// <summary>The ride was drawn as it ran (in the window): bodies showed interpolated poses between steps,
    /// which the game's frame steps read, so a replay must present (or not) the same way.</summary>
    public bool Presented;
    public float RideSeconds;
    public List<KeyValuePair<string, StoreValue>> Settings = [];
    public InputTape Tape = new(0);
    public List<GhostSample> Path = [];

    /// <summary>The vehicle's pose at a moment of the ride (seconds of riding, not counting pauses).</summary>
    public readonly record struct GhostSample(float Time, Vector3 Position, Quaternion Rotation);

    /// <summary>Names this build's simulation: the game's own assemblies and the physics engine. Any change to
    /// them changes it, so a ride from another build is refused rather than played wrong.</summary>
    public static string CurrentBuildStamp => stamp.Value;

    private static readonly Lazy<string> stamp = new(() =>
    {
        string[] names = ["Curbline.Platform", "Curbline.Game", "Curbline.Content", "Jitter2"];
        // Loaded by name, so the stamp does not depend on which of them happen to be loaded yet.
        var ids = names.Select(n => n + ":" + (TryLoad(n)?.ManifestModule.ModuleVersionId.ToString("N") ?? "absent"));
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join(";", ids)));
        return Convert.ToHexString(hash, 0, 8);
    });

    private static Assembly? TryLoad(string name)
    {
        try { return Assembly.Load(new AssemblyName(name)); }
        catch (IOException) { return null; }
    }

    /// <summary>The ghost's pose at <paramref name="time"/> seconds of riding, between the two samples around
    /// it; null past the end of the path.</summary>
    public (Vector3 Position, Quaternion Rotation)? PoseAt(float time)
    {
        if (Path.Count == 0 || time > Path[^1].Time) return null;
        // The first sample at or after the time (samples are in time order).
        int lo = 0, hi = Path.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (Path[mid].Time >= time) hi = mid;
            else lo = mid + 1;
        }
        if (hi == 0) return (Path[0].Position, Path[0].Rotation);
        var a = Path[hi - 1];
        var b = Path[hi];
        float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
        return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    public byte[] ToBytes()
    {
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(BuildStamp);
            w.Write(Edition);
            w.Write(BuildIndex);
            w.Write(Autopilot);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(Cleared);
            w.Write(Presented);
            w.Write(RideSeconds);
            w.Write(Settings.Count);
            foreach (var (key, v) in Settings)
            {
                w.Write(key);
                w.Write((byte)v.Kind);
                switch (v.Kind)
                {
                    case StoreValueKind.Int: w.Write(v.Int); break;
                    case StoreValueKind.Float: w.Write(v.Float); break;
                    default: w.Write(v.String ?? ""); break;
                }
            }
            var tape = Tape.ToBytes();
            w.Write(tape.Length);
            w.Write(tape);
            w.Write(Path.Count);
            foreach (var s in Path)
            {
                w.Write(s.Time);
                w.Write(s.Position.X); w.Write(s.Position.Y); w.Write(s.Position.Z);
                w.Write(s.Rotation.X); w.Write(s.Rotation.Y); w.Write(s.Rotation.Z); w.Write(s.Rotation.W);
            }
        }
        return packed.ToArray();
    }

    /// <summary>Reads a record written by <see cref="ToBytes"/>; throws <see cref="InvalidDataException"/>
    /// with a reason a player can read on anything else.</summary>
    public static RideRecord FromBytes(byte[] data)
    {
        try
        {
            using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            if (r.ReadInt32() != Magic) throw new InvalidDataException("it is not a saved ride");
            if (r.ReadInt32() != FormatVersion) throw new InvalidDataException("it was saved in a format this build does not read");
            var rec = new RideRecord
            {
                BuildStamp = r.ReadString(),
                Edition = r.ReadString(),
                BuildIndex = r.ReadInt32(),
                Autopilot = r.ReadBoolean(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                Cleared = r.ReadBoolean(),
                Presented = r.ReadBoolean(),
                RideSeconds = r.ReadSingle(),
            };
            int settings = r.ReadInt32();
            if (settings is < 0 or > 1_000_000) throw new InvalidDataException("its settings are damaged");
            for (int i = 0; i < settings; i++)
            {
                string key = r.ReadString();
                var kind = (StoreValueKind)r.ReadByte();
                var value = kind switch
                {
                    StoreValueKind.Int => new StoreValue(kind, r.ReadInt32(), 0f, null),
                    StoreValueKind.Float => new StoreValue(kind, 0, r.ReadSingle(), null),
                    StoreValueKind.String => new StoreValue(kind, 0, 0f, r.ReadString()),
                    _ => throw new InvalidDataException("its settings are damaged"),
                };
                rec.Settings.Add(new(key, value));
            }
            int tapeLength = r.ReadInt32();
            if (tapeLength < 0) throw new InvalidDataException("its input is damaged");
            var tape = r.ReadBytes(tapeLength);
            if (tape.Length != tapeLength) throw new InvalidDataException("its input is cut short");
            rec.Tape = InputTape.FromBytes(tape);
            int samples = r.ReadInt32();
            if (samples < 0) throw new InvalidDataException("its path is damaged");
            for (int i = 0; i < samples; i++)
            {
                float t = r.ReadSingle();
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                rec.Path.Add(new GhostSample(t, p, q));
            }
            return rec;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("it is damaged (" + e.Message + ")", e);
        }
    }
}
