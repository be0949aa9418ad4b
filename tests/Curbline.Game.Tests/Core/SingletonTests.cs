/*
 * Tests how Singleton finds, creates and gives up its one instance. Instance, Instantiated and
 * Destroyed are static but answer for the current runtime, so each test creates a TestRuntime
 * before touching them. Reading Instance takes the first component in the scenes or, if there is
 * none, creates one from the template named by the attribute or as a plain object. Copies can also
 * register or destroy themselves as they are created, which the tests provoke through the
 * Persistent helper.
 */
using Curbline.Platform;
using Curbline.Platform.Tests;

namespace Curbline.Game.Tests.Core;

/// <summary>Singleton types of the tests only, so that each test's runtime starts from a clean registration.</summary>
public sealed class PlainSingleton : Singleton<PlainSingleton>
{
    public int Marker;
}

[Template("Game Service")]
public sealed class TemplatedSingleton : Singleton<TemplatedSingleton>
{
    /// <summary>
    /// Set on the template and read from the instance, to prove that the instance was copied and
    /// not built afresh.
    /// </summary>
    public int Marker;
}

[Template("")]
public sealed class EmptyTemplateSingleton : Singleton<EmptyTemplateSingleton>
{
}

public class SingletonTests
{
    [Fact]
    public void Reading_instance_with_none_in_the_scenes_creates_an_object_named_after_the_type()
    {
        using var t = new TestRuntime();
        var instance = PlainSingleton.Instance;
        Assert.True(instance.IsAlive());
        Assert.Equal(typeof(PlainSingleton).FullName, instance.GameObject.Name);
        Assert.True(PlainSingleton.Instantiated);
        Assert.Same(instance, PlainSingleton.Instance);
        Assert.Single(GameObject.FindObjectsOfType<PlainSingleton>());
    }

    /// <summary>
    /// The empty name must skip the template lookup; a name that is looked up and not found throws
    /// instead, as "Game Service" does below.
    /// </summary>
    [Fact]
    public void An_empty_template_name_behaves_as_no_template()
    {
        using var t = new TestRuntime();
        var instance = EmptyTemplateSingleton.Instance;
        Assert.Equal(typeof(EmptyTemplateSingleton).FullName, instance!.GameObject.Name);
    }

    [Fact]
    public void Three_in_the_scenes_keep_the_first_and_destroy_the_others_with_one_warning()
    {
        using var t = new TestRuntime();
        var made = Enumerable.Range(0, 3).Select(i => t.Make<PlainSingleton>("Copy" + i)).ToArray();
        for (int i = 0; i < 3; i++) made[i].Marker = i;
        var instance = PlainSingleton.Instance;
        Assert.Same(made[0], instance);
        // Reading Instance picks the survivor, and the step lets the destruction of the other two
        // finish before they are checked.
        t.Step();
        Assert.True(made[0].IsAlive());
        Assert.False(made[1].GameObject.IsAlive());
        Assert.False(made[2].GameObject.IsAlive());
        string warning = $"There is more than one instance of Singleton of type \"{typeof(PlainSingleton).FullName}\". Keeping the first one. Destroying the others.";
        // One warning covers all surplus copies: three objects, two destroyed, one line.
        Assert.Equal(1, t.Log.Count(warning));
    }

    /// <summary>
    /// After destruction Instance keeps returning the old, dead reference, neither null nor a
    /// replacement. Callers that may run during teardown therefore have to check IsAlive.
    /// </summary>
    [Fact]
    public void Once_a_component_of_the_type_is_destroyed_nothing_is_created_again()
    {
        using var t = new TestRuntime();
        var first = PlainSingleton.Instance!;
        GameObject.Destroy(first.GameObject);
        t.Step();
        Assert.True(PlainSingleton.Destroyed);
        Assert.False(PlainSingleton.Instantiated);
        Assert.Same(first, PlainSingleton.Instance);
        Assert.Empty(GameObject.FindObjectsOfType<PlainSingleton>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_later_copy_destroys_its_own_object_at_creation(bool persistent)
    {
        using var t = new TestRuntime();
        // Reading Instance registers the first component; without a registered one, a late copy
        // would have nothing to yield to.
        var first = PlainSingleton.Instance!;
        var late = Persistent(t, "Late", persistent);
        // Checked before the step, while the late copy still exists. It shows that Persistent
        // decides the scene the copy lands in, though both kinds are destroyed.
        Assert.Equal(persistent ? t.Runtime.PersistentScene : t.Runtime.ActiveScene, late.Scene);
        t.Step();
        Assert.False(late.IsAlive());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void A_persistent_copy_registers_itself_at_creation_and_survives_scene_loads()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register(1, "Next", _ => { });
        var go = Persistent(t, "Keeper", persistent: true);
        // Nothing has read Instance yet, so the registration can only come from the copy's own
        // creation.
        Assert.True(PlainSingleton.Instantiated);
        t.Runtime.LoadSceneNow(1);
        t.Step();
        Assert.True(go.IsAlive());
        Assert.Same(go.GetComponent<PlainSingleton>(), PlainSingleton.Instance);
    }

    /// <summary>
    /// Without Persistent, creation registers nothing, so two copies live side by side through a
    /// step. The first read of Instance then settles on the older one.
    /// </summary>
    [Fact]
    public void Non_persistent_copies_are_not_registered_until_instance_is_read()
    {
        using var t = new TestRuntime();
        var a = t.Make<PlainSingleton>("A");
        var b = t.Make<PlainSingleton>("B");
        t.Step();
        Assert.False(PlainSingleton.Instantiated);
        Assert.True(a.IsAlive() && b.IsAlive());
        Assert.Same(a, PlainSingleton.Instance);
    }

    [Fact]
    public void A_named_template_is_copied_and_named_after_the_template()
    {
        using var t = new TestRuntime();
        var template = GameObject.CreateTemplate("Service template");
        template.AddComponent<TemplatedSingleton>().Marker = 7;
        TemplateResources.Register("Game Service", template);
        var instance = TemplatedSingleton.Instance!;
        Assert.Equal(7, instance.Marker);
        // The name comes from the resource key, not from the template object, which is called
        // "Service template".
        Assert.Equal("Game Service", instance.GameObject.Name);
        Assert.False(instance.GameObject.IsTemplate);
    }

    /// <summary>
    /// The failed lookup must not count as a creation or a destruction, so both flags stay false
    /// after the exception.
    /// </summary>
    [Fact]
    public void A_missing_named_template_throws_and_leaves_the_flags_alone()
    {
        using var t = new TestRuntime();
        var e = Assert.Throws<InvalidOperationException>(() => TemplatedSingleton.Instance);
        Assert.Equal($"Could not find Prefab \"Game Service\" on Resources for Singleton of type \"{typeof(TemplatedSingleton).FullName}\".", e.Message);
        Assert.False(TemplatedSingleton.Instantiated);
        Assert.False(TemplatedSingleton.Destroyed);
    }

    [Fact]
    public void Registrations_of_two_runtimes_are_separate()
    {
        using var a = new TestRuntime();
        var first = PlainSingleton.Instance;
        // Creating the second runtime makes it the current one, so from here the static members
        // answer for b and know nothing of the instance made in a.
        using var b = new TestRuntime();
        Assert.False(PlainSingleton.Instantiated);
        Assert.NotSame(first, PlainSingleton.Instance);
    }

    /// <summary>Creates a copy with <see cref="Singleton{T}.Persistent"/> set before its creation step runs,
    /// as scene data would.</summary>
    private static GameObject Persistent(TestRuntime t, string name, bool persistent)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<PlainSingleton>().Persistent = persistent;
        // Instantiate takes no runtime argument and works on the current one, so t is selected
        // first to make sure the copy lands there.
        t.Runtime.MakeCurrent();
        return GameObject.Instantiate(template);
    }
}
