using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A see-through copy of the player's vehicle that rides the level's best ride along its recorded
/// path, on the same ride clock as the player. It has renderers only: nothing to collide with and nothing a
/// trigger can see. Hidden when the player turned ghosts off, and on a level not yet cleared.</summary>
public sealed class RideGhost : Behaviour
{
    /// <summary>How see-through the ghost is (its materials' alpha).</summary>
    public float Opacity = 0.55f;

    private LevelControllerBase? controller;
    private LevelRecordKeeper? keeper;
    private Task<RideRecord?>? loading;
    private RideRecord? best;
    private GameObject? ghost;

    /// <summary>The ghost's root object, once it has been built.</summary>
    public GameObject? Ghost => ghost;

    protected override void Start()
    {
        controller = GetComponent<LevelControllerBase>();
        keeper = GetComponent<LevelRecordKeeper>();
        if (controller is null || keeper is null || PlayerPrefs.GetInt(StoreKeys.GhostOff) == 1) return;
        var archive = Replays.Of(Runtime).Archive;
        string slot = RideRecord.BestSlot(SceneManager.GetActiveScene().BuildIndex);
        // The archive may read the save file: keep that off the frame.
        loading = Task.Run(() => archive.Load(slot) is { } data ? RideRecord.FromBytes(data) : null);
    }

    protected override void Update()
    {
        if (loading is { IsCompleted: true })
        {
            if (loading.IsCompletedSuccessfully) best = loading.Result;
            else Log.Warning($"The best ride of this level cannot be read ({loading.Exception?.InnerException?.Message}): no ghost.");
            loading = null;
        }
        if (best is null || controller is null || keeper is null) return;
        if (ghost is null)
        {
            if (!controller.SpawnedVehicle.IsAlive()) return;
            ghost = Build(controller.SpawnedVehicle, Opacity);
            Log.Info($"The ghost of the best ride ({LevelRecords.FormatTime(best.RideSeconds)}) rides along");
        }
        var pose = best.PoseAt(keeper.RideSeconds);
        bool show = pose is not null && !controller.IsCleared;
        if (ghost.ActiveSelf != show) ghost.SetActive(show);
        if (pose is { } p) ghost.Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }

    protected override void OnDestroy()
    {
        if (ghost.IsAlive()) GameObject.Destroy(ghost);
    }

    /// <summary>Copies the vehicle's visible parts, where they sit on it now, onto a new root: meshes with
    /// see-through pale copies of their materials, casting no shadow.</summary>
    internal static GameObject Build(GameObject vehicle, float opacity)
    {
        var root = new GameObject("Ghost of " + vehicle.Name);
        var toVehicle = vehicle.Transform.WorldToLocalMatrix;
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is null || r.Material is null || !r.GameObject.ActiveInHierarchy) continue;
            var local = r.Transform.LocalToWorldMatrix * toVehicle;
            if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var position)) continue;
            var part = new GameObject(r.GameObject.Name, root.Transform);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            var material = r.Material.Clone();
            var c = material.Color;
            // Washed towards a pale blue, so it reads as a ghost and not as another rider.
            material.Color = new Color(c.R * 0.4f + 0.35f, c.G * 0.4f + 0.5f, c.B * 0.4f + 0.6f, opacity);
            copy.Material = material;
            copy.CastShadows = false;
            copy.ReceiveShadows = false;
        }
        root.Transform.SetPositionAndRotation(vehicle.Transform.Position, vehicle.Transform.Rotation);
        return root;
    }
}
