using System.IO.Compression;
using System.Numerics;

namespace Curbline.Platform;

/// <summary>Everything one frame was latched from: buttons, pointer, sticks, tilt, on-screen axes, and the
/// frame time it was stepped with. Given the same start, the same frames reproduce a run exactly.</summary>
public sealed class InputFrame
{
    public float Dt;
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] Mouse = new bool[3];
    public readonly bool[] Pad = new bool[(int)GamepadButton.Count];
    public readonly float[] PadAxes = new float[4];
    public Vector2 MousePosition;
    public float MouseWheel;
    public float Tilt;
    public readonly float[] Virtual;

    /// <summary>The fixed steps the frame ran when the wall-clock budget cut it short; null when it was not.</summary>
    public int? StepsCut;

    public InputFrame(int virtualAxes) => Virtual = new float[virtualAxes];

    internal void CopyFrom(InputFrame other)
    {
        Dt = other.Dt;
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.Mouse, Mouse, Mouse.Length);
        Array.Copy(other.Pad, Pad, Pad.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        Tilt = other.Tilt;
        Array.Copy(other.Virtual, Virtual, Virtual.Length);
        StepsCut = other.StepsCut;
    }
}

/// <summary>A run's input, frame by frame, stored as the changes from one frame to the next: a held key costs
/// nothing per frame, so a minute of riding at a steady frame time is a few kilobytes. <see cref="ToBytes"/>
/// deflates it for saving.</summary>
public sealed class InputTape
{
    private const byte DtChanged = 1, KeysChanged = 2, ButtonsChanged = 4, PointerChanged = 8,
        SticksChanged = 16, TiltChanged = 32, Wheel = 64, VirtualChanged = 128;
    // 2: the frames cut short by the step budget follow the frames.
    private const int FormatVersion = 2;

    // Room for a few minutes of riding up front, so a recording run makes no garbage while it grows.
    private readonly MemoryStream frames = new(16 * 1024);
    private readonly BinaryWriter writer;
    private readonly InputFrame last;
    // Frame index -> fixed steps run, for the rare frames the wall-clock budget cut short.
    private readonly SortedDictionary<int, int> cuts = [];

    public InputTape(int virtualAxes)
    {
        VirtualAxes = virtualAxes;
        writer = new BinaryWriter(frames);
        last = new InputFrame(virtualAxes);
    }

    public int VirtualAxes { get; }
    public int FrameCount { get; private set; }

    /// <summary>Seconds of frame time on the tape.</summary>
    public double Seconds { get; private set; }

    public void Append(InputFrame f)
    {
        byte flags = 0;
        if (FrameCount == 0 || !Same(f.Dt, last.Dt)) flags |= DtChanged;
        if (!f.Keys.AsSpan().SequenceEqual(last.Keys)) flags |= KeysChanged;
        if (!f.Mouse.AsSpan().SequenceEqual(last.Mouse) || !f.Pad.AsSpan().SequenceEqual(last.Pad)) flags |= ButtonsChanged;
        if (!Same(f.MousePosition.X, last.MousePosition.X) || !Same(f.MousePosition.Y, last.MousePosition.Y)) flags |= PointerChanged;
        if (!SameAll(f.PadAxes, last.PadAxes)) flags |= SticksChanged;
        if (!Same(f.Tilt, last.Tilt)) flags |= TiltChanged;
        if (f.MouseWheel != 0f) flags |= Wheel;
        if (!SameAll(f.Virtual, last.Virtual)) flags |= VirtualChanged;

        writer.Write(flags);
        if ((flags & DtChanged) != 0) writer.Write(f.Dt);
        if ((flags & KeysChanged) != 0) WriteBits(f.Keys, []);
        if ((flags & ButtonsChanged) != 0) WriteBits(f.Mouse, f.Pad);
        if ((flags & PointerChanged) != 0) { writer.Write(f.MousePosition.X); writer.Write(f.MousePosition.Y); }
        if ((flags & SticksChanged) != 0) foreach (var v in f.PadAxes) writer.Write(v);
        if ((flags & TiltChanged) != 0) writer.Write(f.Tilt);
        if ((flags & Wheel) != 0) writer.Write(f.MouseWheel);
        if ((flags & VirtualChanged) != 0) foreach (var v in f.Virtual) writer.Write(v);

        if (f.StepsCut is { } steps) cuts[FrameCount] = steps;
        last.CopyFrom(f);
        FrameCount++;
        Seconds += f.Dt;
    }

    /// <summary>The frames in order; one frame object is reused, so copy what must outlive the next step.</summary>
    public IEnumerable<InputFrame> Frames()
    {
        writer.Flush();
        var reader = new BinaryReader(new MemoryStream(frames.GetBuffer(), 0, (int)frames.Length, writable: false));
        var f = new InputFrame(VirtualAxes);
        for (int n = 0; n < FrameCount; n++)
        {
            byte flags = reader.ReadByte();
            if ((flags & DtChanged) != 0) f.Dt = reader.ReadSingle();
            if ((flags & KeysChanged) != 0) ReadBits(reader, f.Keys, []);
            if ((flags & ButtonsChanged) != 0) ReadBits(reader, f.Mouse, f.Pad);
            if ((flags & PointerChanged) != 0) f.MousePosition = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            if ((flags & SticksChanged) != 0) for (int i = 0; i < f.PadAxes.Length; i++) f.PadAxes[i] = reader.ReadSingle();
            if ((flags & TiltChanged) != 0) f.Tilt = reader.ReadSingle();
            f.MouseWheel = (flags & Wheel) != 0 ? reader.ReadSingle() : 0f;
            if ((flags & VirtualChanged) != 0) for (int i = 0; i < f.Virtual.Length; i++) f.Virtual[i] = reader.ReadSingle();
            f.StepsCut = cuts.TryGetValue(n, out int steps) ? steps : null;
            yield return f;
        }
    }

    /// <summary>The tape deflated, with its own small header.</summary>
    public byte[] ToBytes()
    {
        writer.Flush();
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z))
        {
            w.Write(FormatVersion);
            w.Write(VirtualAxes);
            w.Write(FrameCount);
            w.Write((int)frames.Length);
            w.Write(frames.GetBuffer(), 0, (int)frames.Length);
            w.Write(cuts.Count);
            foreach (var (frame, steps) in cuts)
            {
                w.Write(frame);
                w.Write(steps);
            }
        }
        return packed.ToArray();
    }

    /// <summary>Reads a tape written by <see cref="ToBytes"/>; throws <see cref="InvalidDataException"/> on
    /// anything else.</summary>
    public static InputTape FromBytes(byte[] data)
    {
        try
        {
            using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
            using var r = new BinaryReader(z);
            if (r.ReadInt32() != FormatVersion) throw new InvalidDataException("the input tape has an unknown format");
            int axes = r.ReadInt32();
            int count = r.ReadInt32();
            int length = r.ReadInt32();
            if (axes is < 0 or > 64 || count < 0 || length < 0) throw new InvalidDataException("the input tape's header is damaged");
            var tape = new InputTape(axes);
            var bytes = r.ReadBytes(length);
            if (bytes.Length != length) throw new InvalidDataException("the input tape is cut short");
            tape.frames.Write(bytes);
            tape.FrameCount = count;
            int cutCount = r.ReadInt32();
            if (cutCount < 0 || cutCount > count) throw new InvalidDataException("the input tape's header is damaged");
            for (int i = 0; i < cutCount; i++)
            {
                int frame = r.ReadInt32(), steps = r.ReadInt32();
                if (frame < 0 || frame >= count || steps < 1) throw new InvalidDataException("the input tape's step cuts are damaged");
                tape.cuts[frame] = steps;
            }
            tape.Seconds = tape.Frames().Sum(f => (double)f.Dt);
            return tape;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("the input tape is damaged: " + e.Message, e);
        }
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameAll(float[] a, float[] b)
    {
        for (int i = 0; i < a.Length; i++) if (!Same(a[i], b[i])) return false;
        return true;
    }

    private void WriteBits(bool[] first, bool[] second)
    {
        int total = first.Length + second.Length;
        for (int start = 0; start < total; start += 8)
        {
            byte b = 0;
            for (int bit = 0; bit < 8 && start + bit < total; bit++)
            {
                int i = start + bit;
                if (i < first.Length ? first[i] : second[i - first.Length]) b |= (byte)(1 << bit);
            }
            writer.Write(b);
        }
    }

    private static void ReadBits(BinaryReader reader, bool[] first, bool[] second)
    {
        int total = first.Length + second.Length;
        for (int start = 0; start < total; start += 8)
        {
            byte b = reader.ReadByte();
            for (int bit = 0; bit < 8 && start + bit < total; bit++)
            {
                int i = start + bit;
                bool on = (b & (1 << bit)) != 0;
                if (i < first.Length) first[i] = on;
                else second[i - first.Length] = on;
            }
        }
    }
}
