/*
 * Tests how RenderWorld sorts renderers into groups, one for each pair of mesh and material. Both
 * tests change renderers in a TestRuntime and call ReadPoses before they look at Groups. The first
 * follows group identity and Version while one renderer is switched off and on. The second makes
 * 400 random steps and compares the groups with a model worked out afresh from the renderers' own
 * state.
 */
using System.Numerics;

namespace Curbline.Platform.Tests.Rendering;

/// <summary>The render world's groups of renderers by mesh and material, which the window draws from.</summary>
public sealed class RenderGroupTests
{
    [Fact]
    public void Toggling_one_renderer_changes_its_own_group_only()
    {
        using var t = new TestRuntime();
        var world = RenderWorld.Of(t.Runtime);
        var mesh = MeshBuilder.Box(Vector3.One);
        var renderers = new List<MeshRenderer>();
        for (int m = 0; m < 3; m++)
        {
            // Three materials on one shared mesh, with three renderers each, make three groups
            // that differ by material alone.
            var mat = new Material(new Color(m / 3f, 0.5f, 0.5f));
            for (int i = 0; i < 3; i++)
            {
                var r = t.Make<MeshRenderer>($"R{m}{i}");
                r.Mesh = mesh;
                r.Material = mat;
                renderers.Add(r);
            }
        }
        world.ReadPoses();
        // Version is copied beside the group because the group object lives on and its Version
        // moves; reading it later through the group would compare it with itself.
        var before = world.Groups.ToDictionary(g => g.Material, g => (Group: g, g.Version));
        Assert.Equal(3, before.Count);

        // Index 4 is the second renderer of the second material (3 + 1), so there is a group on
        // either side that must stay untouched.
        var toggled = renderers[4];
        // Off leaves the group with two renderers, so it remains in Groups, and on brings it back
        // to three.
        foreach (bool active in new[] { false, true })
        {
            toggled.GameObject.SetActive(active);
            world.ReadPoses();
            foreach (var g in world.Groups)
            {
                var (was, version) = before[g.Material];
                Assert.Same(was, g);
                if (ReferenceEquals(g.Material, toggled.Material)) Assert.NotEqual(version, g.Version);
                else Assert.Equal(version, g.Version);
                Assert.Equal(renderers.Count(r => r.IsActiveAndEnabled && ReferenceEquals(r.Material, g.Material)), g.Count);
            }
            // A fresh baseline makes the second pass measure its own change and not the sum of
            // both.
            before = world.Groups.ToDictionary(g => g.Material, g => (Group: g, g.Version));
        }
    }

    /// <summary>Whatever the order of enables, disables, destroys and mesh or material swaps, the groups hold
    /// exactly the enabled renderers with a mesh and a material, each under its own pair, with their poses.</summary>
    [Fact]
    public void Groups_always_match_the_enabled_renderers()
    {
        using var t = new TestRuntime();
        var world = RenderWorld.Of(t.Runtime);
        // Null comes last in both arrays: Next(2) in Add picks a real entry, while Next(Length) in
        // the steps can also pick null.
        Mesh?[] meshes = [MeshBuilder.Box(Vector3.One), MeshBuilder.Plane(2, 2), null];
        Material?[] materials = [new Material(Color.White), new Material(new Color(1f, 0f, 0f, 0.5f)), null];
        // The fixed seed repeats the same steps, so the step number in a failure can be reached
        // again.
        var rng = new Random(7);
        var renderers = new List<MeshRenderer>();
        MeshRenderer Add()
        {
            var r = t.Make<MeshRenderer>("R");
            r.Transform.Position = new Vector3(rng.Next(-50, 50), 0, rng.Next(-50, 50));
            // Given its mesh and material after being enabled, as a component made in code is.
            r.Mesh = meshes[rng.Next(2)];
            r.Material = materials[rng.Next(2)];
            renderers.Add(r);
            return r;
        }
        for (int i = 0; i < 8; i++) Add();

        for (int step = 0; step < 400; step++)
        {
            var r = renderers[rng.Next(renderers.Count)];
            switch (rng.Next(7))
            {
                case 0: r.GameObject.SetActive(!r.GameObject.ActiveSelf); break;
                case 1: r.Enabled = !r.Enabled; break;
                case 2: r.Mesh = meshes[rng.Next(meshes.Length)]; break;
                case 3: r.Material = materials[rng.Next(materials.Length)]; break;
                // Clears the whole list, a different route from setting Material; the model reads
                // Material afterwards either way.
                case 4: r.Materials = []; break;
                case 5:
                    t.Runtime.DestroyImmediate(r.GameObject);
                    // A destroyed renderer must leave the list or a later step could pick it. The
                    // Add that follows keeps the list from running empty, which Next(Count) and
                    // the indexer rely on.
                    renderers.Remove(r);
                    Add();
                    break;
                case 6: Add(); break;
            }
            if (rng.Next(3) == 0) continue; // several changes between draws too
            world.ReadPoses();

            // Built from the renderers alone, without asking the world, so a group that missed a
            // change shows up as a difference.
            var expected = renderers.Where(x => x.IsActiveAndEnabled && x.Mesh is not null && x.Material is not null)
                .GroupBy(x => (x.Mesh!, x.Material!))
                .ToDictionary(g => g.Key, g => g.OrderBy(x => x.GetHashCode()).ToArray());
            var groups = world.Groups;
            // The count catches a pair that has no group; the lookup below catches a group that no
            // renderer calls for.
            Assert.Equal(expected.Count, groups.Count);
            foreach (var g in groups)
            {
                Assert.True(expected.TryGetValue((g.Mesh, g.Material), out var want), $"step {step}: a group nobody uses");
                // Order within a group is not checked, so both sides are sorted by hash code
                // first.
                Assert.Equal(want, g.Renderers.OrderBy(x => x.GetHashCode()).ToArray());
                Assert.Equal(want.Length, g.Count);
                var centres = want.Select(x => x.Transform.Position + g.Mesh.Bounds.Center).OrderBy(p => p.X).ThenBy(p => p.Z);
                // Entries of Items past Count are ignored. Sorting by X and then Z is enough,
                // since Y is equal throughout a group and renderers on the same spot have equal
                // centres.
                var read = g.Items.Take(g.Count).Select(i => i.Centre).OrderBy(p => p.X).ThenBy(p => p.Z);
                Assert.Equal(centres, read);
            }
        }
    }
}
