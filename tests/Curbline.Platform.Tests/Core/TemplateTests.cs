/*
 * Checks what a copy of a template takes over and when its callbacks run. BuildTemplate makes a
 * Car template whose fields point at its own children and at one object outside it, and the tests
 * copy it through Instantiate, or through PreparedCopy, which separates making the copy from
 * placing it. Car records the Index its Awake saw, which shows whether field values arrived before
 * the callback ran.
 */
namespace Curbline.Platform.Tests.Core;

public sealed class Wheel : Behaviour
{
    public float Radius = 0.3f;
}

public sealed class Car : Behaviour
{
    public Wheel? Front;
    public Transform? Seat;
    public Transform? World;
    public Wheel[] Wheels = Array.Empty<Wheel>();
    public int Index;
    /// <summary>
    /// Stays at -1 until Awake runs, so it also proves that a template or a pending copy was never
    /// woken.
    /// </summary>
    public int IndexSeenInAwake = -1;
    /// <summary>
    /// Private, so a copy shows the 7 set here whatever the template holds.
    /// </summary>
    private int hidden = 7;

    public int Hidden => hidden;
    public void SetHidden(int v) => hidden = v;

    protected internal override void Awake() => IndexSeenInAwake = Index;
}

public class TemplateTests
{
    private static (GameObject template, Car car, Transform world) BuildTemplate(TestRuntime t)
    {
        // Made outside the template on purpose: a copy must keep pointing at this same object.
        var world = t.Make("WorldAnchor").Transform;
        var tpl = GameObject.CreateTemplate("Car");
        var car = tpl.AddComponent<Car>();
        var front = new GameObject("Front", tpl.Transform).AddComponent<Wheel>();
        var rear = new GameObject("Rear", tpl.Transform).AddComponent<Wheel>();
        var seat = new GameObject("Seat", tpl.Transform).Transform;
        car.Front = front;
        car.Seat = seat;
        car.World = world;
        // Front is reachable both here and through its own field, so copying has to remap single
        // references and array elements alike.
        car.Wheels = new[] { front, rear };
        return (tpl, car, world);
    }

    [Fact]
    public void Copy_remaps_inner_references_and_keeps_outer_ones()
    {
        using var t = new TestRuntime();
        var (tpl, car, world) = BuildTemplate(t);
        var copy = GameObject.Instantiate(tpl, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity).GetComponent<Car>()!;

        Assert.NotSame(car, copy);
        Assert.Same(copy.Transform.Find("Front")!.GetComponent<Wheel>(), copy.Front);
        Assert.Same(copy.Transform.Find("Seat"), copy.Seat);
        Assert.Same(world, copy.World);
        // The array itself must be new; writing the copy's wheels into a shared one would change
        // the template.
        Assert.NotSame(car.Wheels, copy.Wheels);
        Assert.All(copy.Wheels, w => Assert.True(w.Transform.IsChildOf(copy.Transform)));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(7, copy.Hidden);
    }

    [Fact]
    public void Creation_step_sees_a_field_set_on_the_template_just_before_copying()
    {
        using var t = new TestRuntime();
        var (tpl, car, _) = BuildTemplate(t);
        car.Index = 3;
        var a = GameObject.Instantiate(tpl).GetComponent<Car>()!;
        // Changes the template between two copies, so each copy must take the value current when
        // it was made.
        car.Index = 5;
        var b = GameObject.Instantiate(tpl).GetComponent<Car>()!;
        Assert.Equal(3, a.IndexSeenInAwake);
        Assert.Equal(5, b.IndexSeenInAwake);
        Assert.Equal(-1, car.IndexSeenInAwake); // the template itself never runs
    }

    [Fact]
    public void Private_state_is_not_copied_and_templates_are_not_found()
    {
        using var t = new TestRuntime();
        var (tpl, car, _) = BuildTemplate(t);
        car.SetHidden(99);
        var copy = GameObject.Instantiate(tpl).GetComponent<Car>()!;
        Assert.Equal(7, copy.Hidden);
        // Two cars exist, the template and its copy, but the search returns only the copy.
        Assert.Single(GameObject.FindObjectsOfType<Car>());
        Assert.Same(copy, GameObject.FindObjectOfType<Car>());
    }

    [Fact]
    public void A_prepared_copy_runs_nothing_until_it_is_placed_then_starts_as_a_copy_would()
    {
        using var t = new TestRuntime();
        var (tpl, car, world) = BuildTemplate(t);
        car.Index = 3;
        var prepared = PreparedCopy.Make(tpl);
        // Set after the copy was made, so the prepared car must still show 3.
        car.Index = 9;
        // A whole frame passes while the copy is pending, giving any premature callback the chance
        // to run.
        t.Step();
        var early = prepared.Object.GetComponent<Car>()!;
        Assert.Empty(GameObject.FindObjectsOfType<Car>());
        Assert.Equal(-1, early.IndexSeenInAwake);
        Assert.Equal(3, early.Index); // the template's fields when the copy was made

        // A pending copy can still be changed, and its Awake sees the change because it runs only
        // on placing.
        early.Index = 4;
        var placed = prepared.Place(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity).GetComponent<Car>()!;
        Assert.Same(early, placed);
        Assert.Equal(4, placed.IndexSeenInAwake);
        Assert.Same(placed.Transform.Find("Front")!.GetComponent<Wheel>(), placed.Front);
        Assert.Same(world, placed.World);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Same(placed, GameObject.FindObjectOfType<Car>());
        Assert.False(prepared.IsPending);
        // A prepared copy can be placed once; a second attempt throws.
        Assert.Throws<InvalidOperationException>(() => prepared.Place(default, System.Numerics.Quaternion.Identity));
    }

    [Fact]
    public void A_discarded_prepared_copy_never_runs()
    {
        using var t = new TestRuntime();
        var (tpl, _, _) = BuildTemplate(t);
        var prepared = PreparedCopy.Make(tpl);
        var copy = prepared.Object.GetComponent<Car>()!;
        prepared.Discard();
        // Repeated on purpose: discarding twice must not throw.
        prepared.Discard();
        t.Step();
        Assert.False(prepared.IsPending);
        Assert.False(copy.IsAlive());
        Assert.Equal(-1, copy.IndexSeenInAwake);
        Assert.Empty(GameObject.FindObjectsOfType<Car>());
    }
}
