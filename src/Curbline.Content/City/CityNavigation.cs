using Curbline.Platform;

namespace Curbline.Content;

/// <summary>The road graph that navigation agents of the city use: one point per junction of
/// <see cref="CityMap"/>, linked along every road.</summary>
public static class CityNavigation
{
    public const string ObjectName = "Road Graph";

    public static NavigationRoads Build(Transform? parent)
    {
        var go = new GameObject(ObjectName, parent);
        var roads = go.AddComponent<NavigationRoads>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var j in CityMap.Junctions.Values) index[j.Name] = roads.AddNode(j.Position);
        foreach (var r in CityMap.Roads) roads.Connect(index[r.From.Name], index[r.To.Name]);
        return roads;
    }
}
