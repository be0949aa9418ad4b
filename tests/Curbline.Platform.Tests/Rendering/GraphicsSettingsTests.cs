/*
 * Checks how graphics settings are chosen, changed, stored and read back. The storage tests save a
 * preset to a MemoryStore, sometimes overwrite one key, and compare what Load returns. Settings
 * are compared by value, so a single differing choice fails the test. The quality level test uses
 * a runtime's RenderWorld instead, because there a change on either side has to reach the other.
 */
namespace Curbline.Platform.Tests.Rendering;

/// <summary>The graphics choices: presets, saving and loading under their own keys, bad stored values, the first
/// run's choice from the renderer, and the old shadows toggle kept in step.</summary>
public sealed class GraphicsSettingsTests
{
    /// <summary>
    /// Software renderers and a missing name get Low, hardware gets High. The radeonsi row names
    /// LLVM just as the llvmpipe row does, so a match on "LLVM" alone would wrongly put a real
    /// graphics card on Low.
    /// </summary>
    public static TheoryData<string?, GraphicsPreset> Renderers => new()
    {
        { "llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsPreset.Low },
        { "softpipe", GraphicsPreset.Low },
        { "Google SwiftShader", GraphicsPreset.Low },
        { "GDI Generic", GraphicsPreset.Low },
        { "Microsoft Basic Render Driver", GraphicsPreset.Low },
        { "", GraphicsPreset.Low },
        { null, GraphicsPreset.Low },
        { "NVIDIA GeForce RTX 3060/PCIe/SSE2", GraphicsPreset.High },
        { "AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7, DRM 3.49)", GraphicsPreset.High },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsPreset.High },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void The_first_run_preset_follows_the_renderer(string? renderer, GraphicsPreset expected) =>
        Assert.Equal(expected, GraphicsSettings.PresetForRenderer(renderer));

    [Fact]
    public void Saved_choices_load_back_and_write_the_shadows_toggle_too()
    {
        var store = new MemoryStore();
        var s = GraphicsSettings.For(GraphicsPreset.Medium) with { VSync = false, FrameCap = 60 };
        s = s.WithRenderScale(75);
        s.Save(store);
        Assert.Equal(s, GraphicsSettings.Load(store));
        Assert.Equal(GraphicsPreset.Custom, s.Preset);
        // The old key holds only on or off: Medium has hard shadows and stores 1, while Low has
        // none and stores 0.
        Assert.Equal(1, store.GetInt(GraphicsSettings.LegacyShadowsKey));
        GraphicsSettings.For(GraphicsPreset.Low).Save(store);
        Assert.Equal(0, store.GetInt(GraphicsSettings.LegacyShadowsKey));
    }

    /// <summary>
    /// Each row is one key with a number that Load must refuse, including render scales both below
    /// and above the range.
    /// </summary>
    public static TheoryData<string, int> BadValues => new()
    {
        { GraphicsSettings.PresetKey, 9 },
        { GraphicsSettings.ShadowsKey, -1 },
        { GraphicsSettings.AntialiasingKey, 3 },
        { GraphicsSettings.RenderScaleKey, 20 },
        { GraphicsSettings.RenderScaleKey, 150 },
        { GraphicsSettings.VSyncKey, 2 },
        { GraphicsSettings.FrameCapKey, 1000 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_is_reported_and_replaced(string key, int value)
    {
        var store = new MemoryStore();
        GraphicsSettings.For(GraphicsPreset.High).Save(store);
        // Written after Save, so only this key is bad. The result must still equal High as a
        // whole, and the warning must name the key.
        store.SetInt(key, value);
        var warnings = new List<string>();
        var s = GraphicsSettings.Load(store, warnings.Add);
        Assert.Equal(GraphicsSettings.For(GraphicsPreset.High), s);
        Assert.Contains(warnings, w => w.Contains(key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, ShadowQuality.Off)]
    [InlineData(1, ShadowQuality.Hard)]
    public void The_old_toggle_wins_when_it_disagrees(int toggle, ShadowQuality expected)
    {
        var store = new MemoryStore();
        (toggle == 0 ? GraphicsSettings.For(GraphicsPreset.High) : GraphicsSettings.For(GraphicsPreset.Low)).Save(store);
        // Save writes the toggle to match the preset, so it has to be overwritten afterwards to
        // make the two disagree. Turning it on over Low gives hard shadows, not soft ones.
        store.SetInt(GraphicsSettings.LegacyShadowsKey, toggle);
        var s = GraphicsSettings.Load(store);
        Assert.Equal(expected, s.Shadows);
    }

    [Fact]
    public void The_quality_level_and_the_shadows_choice_move_together()
    {
        using var t = new TestRuntime();
        var world = RenderWorld.Of(t.Runtime);
        world.Graphics = GraphicsSettings.For(GraphicsPreset.High);
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(ShadowQuality.Off, world.Graphics.Shadows);
        QualitySettings.SetQualityLevel(1);
        // Going back to level 1 must bring back High's soft shadows, and with them the preset's
        // name, rather than settle for hard ones.
        Assert.Equal(ShadowQuality.Soft, world.Graphics.Shadows);
        Assert.Equal(GraphicsPreset.High, world.Graphics.Preset);
        world.Graphics = GraphicsSettings.For(GraphicsPreset.Low);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        world.Graphics = GraphicsSettings.For(GraphicsPreset.Medium);
        // There are only two levels for three presets: Low is 0, and Medium is 1 because it has
        // shadows, as High does.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(GraphicsPreset.Low, ShadowQuality.Off, 0)]
    [InlineData(GraphicsPreset.Medium, ShadowQuality.Hard, 0)]
    [InlineData(GraphicsPreset.High, ShadowQuality.Soft, 4)]
    public void Choosing_a_preset_again_after_a_hand_change_restores_it(GraphicsPreset preset, ShadowQuality shadows, int samples)
    {
        // The settings start as High and are then changed by hand in two ways, of which the preset
        // chosen below undoes only one.
        var custom = GraphicsSettings.For(GraphicsPreset.High).WithRenderScale(50) with { VSync = false };
        Assert.Equal(GraphicsPreset.Custom, custom.Preset);
        var s = custom.WithPreset(preset);
        // Render scale belongs to the preset and returns from 50 to 100, while VSync is the
        // player's own choice and stays off.
        Assert.Equal((preset, shadows, samples, 100, false), (s.Preset, s.Shadows, s.Antialiasing, s.RenderScale, s.VSync));
    }
}
