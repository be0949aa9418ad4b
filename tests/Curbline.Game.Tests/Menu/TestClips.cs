using Curbline.Platform;

namespace Curbline.Game.Tests.Menu;

/// <summary>Silent clips of a given length for the menu's audio sources.</summary>
public static class TestClips
{
    public static AudioClip Make(string name, float seconds) =>
        new(name, new float[Math.Max(1, (int)(seconds * ClipSynth.SampleRate))]);
}
