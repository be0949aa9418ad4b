namespace Curbline.Platform;

/// <summary>A mono sound held as float samples in -1..1.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, float[] samples, int frequency = ClipSynth.SampleRate)
    {
        Name = name ?? "";
        Samples = samples ?? [];
        Frequency = Math.Max(1, frequency);
    }

    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels => 1;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / Frequency;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
