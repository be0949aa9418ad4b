using System.Runtime.CompilerServices;
using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The bike templates of one runtime, built once on first use: one plain template and one with a
/// trailer per bike, in catalogue order, and the paintable material of each bike that the menu's paint
/// buttons recolour (shared by the menu model and the templates, so a new paint shows in the levels).</summary>
public sealed class VehicleSet
{
    private static readonly ConditionalWeakTable<GameRuntime, VehicleSet> sets = new();
    private static readonly object gate = new();

    private readonly GameRuntime runtime;
    private GameObject[]? freeRoam;

    private VehicleSet(GameRuntime rt)
    {
        runtime = rt;
        using var _ = rt.BuildInto(rt.TemplateScene);
        Paints = BikeCatalog.All.Select(b => new Material(b.Paint, null, b.Name + " paint")).ToArray();
        Plain = BikeCatalog.All.Select(b => BikeFactory.BuildTemplate(b, Paints[b.Index], trailer: false)).ToArray();
        WithTrailer = BikeCatalog.All.Select(b => BikeFactory.BuildTemplate(b, Paints[b.Index], trailer: true)).ToArray();
    }

    public Material[] Paints { get; }
    public GameObject[] Plain { get; }
    public GameObject[] WithTrailer { get; }

    /// <summary>The set of <paramref name="rt"/>, built the first time it is asked for.</summary>
    public static VehicleSet For(GameRuntime rt)
    {
        lock (gate)
        {
            if (!sets.TryGetValue(rt, out var set))
            {
                set = new VehicleSet(rt);
                sets.Add(rt, set);
            }
            return set;
        }
    }

    /// <summary>The templates a level hands its controller: index i is bike i of the menu's list.</summary>
    public GameObject[] ForLevel(bool trailer) => (GameObject[])(trailer ? WithTrailer : Plain).Clone();

    /// <summary>The free-roam templates, built the first time free roam is loaded: their riders offer no
    /// rewarded reset and keep a crash count of their own, since a free-roam run has no level to keep.</summary>
    public GameObject[] ForFreeRoam()
    {
        lock (gate)
        {
            if (freeRoam is null)
            {
                using var _ = runtime.BuildInto(runtime.TemplateScene);
                freeRoam = BikeCatalog.All.Select(b => BikeFactory.BuildTemplate(b, Paints[b.Index], trailer: false, freeRoam: true)).ToArray();
            }
            return (GameObject[])freeRoam.Clone();
        }
    }
}
