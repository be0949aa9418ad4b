using System.Globalization;
using Curbline.Game;
using Curbline.Platform;

namespace Curbline;

/// <summary>The state a headless run ended in, as name=value lines (--print-state), so a scripted run can be
/// judged from outside: the scene, the level state or menu screen, where the player's vehicle is, its speed,
/// the resets, the seconds left, and a digest of the physics (every body's pose and motion, equal for two runs
/// that ended alike to the bit). What a scene does not have reads "none".</summary>
public static class StateReport
{
    public const string None = "none";

    public static IEnumerable<string> Lines(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        var scene = runtime.ActiveScene;
        var level = GameObject.FindObjectOfType<LevelControllerBase>();
        var menu = level is null ? GameObject.FindObjectOfType<MainMenuBase>() : null;
        var vehicle = level?.SpawnedVehicle;
        var body = vehicle.IsAlive() ? vehicle.GetComponent<Rigidbody>() : null;

        yield return "scene=" + (scene is null ? None : scene.BuildIndex >= 0 ? Num(scene.BuildIndex) : scene.Name);
        yield return "state=" + (level?.StateName ?? menu?.CurrentScreen.ToString() ?? None);
        if (vehicle.IsAlive())
        {
            var p = vehicle.Transform.Position;
            yield return string.Create(CultureInfo.InvariantCulture, $"vehicle={p.X:0.00} {p.Y:0.00} {p.Z:0.00}");
        }
        else
        {
            yield return "vehicle=" + None;
        }
        yield return "speed=" + (body is null ? None : (body.Velocity.Length() * 3.6f).ToString("0.0", CultureInfo.InvariantCulture));
        yield return "resets=" + (level is null ? None : Num(runtime.Store.GetInt(StoreKeys.BikeRest)));
        yield return "time_left=" + (level is null ? None : level.SecondsLeft.ToString("0", CultureInfo.InvariantCulture));
        yield return "physics=" + PhysicsWorld.Of(runtime).StateDigest().ToString("x16", CultureInfo.InvariantCulture);
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
