using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>A flat shadow that stays under a point of the player's vehicle or trailer: it takes the point's
/// position and heading every frame and stays level when the vehicle pitches or rolls.</summary>
public class FollowScript : Behaviour
{
    /// <summary>The point followed; empty leaves the shadow where it is.</summary>
    public Transform? followTransform;

    // Shadow scale per "SelectedVehicle": vehicle shadow, then trailer shadow.
    private static readonly (Vector3 Vehicle, Vector3 Trailer)[] Sizes =
    {
        (new(10f, 0.000001f, 4.4f), new(10f, 0.000001f, 4.4f)),
        (new(7f, 0.000001f, 4f), new(15f, 0.000001f, 4f)),
        (new(15f, 0.0000001f, 5.5f), new(10f, 0.0000001f, 4f)),
        (new(8.5f, 0.000001f, 3.5f), new(8.5f, 0.000001f, 3.5f)),
        (new(11.5f, 0.000001f, 5.5f), new(11.5f, 0.000001f, 5.5f)),
        (new(10f, 0.0000001f, 5f), new(10f, 0.0000001f, 5f)),
        (new(9f, 0.000001f, 4f), new(9f, 0.000001f, 4f)),
        (new(9f, 0.000001f, 4f), new(9f, 0.000001f, 4f)),
    };

    /// <summary>The shadow scale for a vehicle index, or null outside the sized vehicles.</summary>
    public static Vector3? ShadowSize(int selectedVehicle, bool isTrailer)
    {
        if (selectedVehicle < 0 || selectedVehicle >= Sizes.Length) return null;
        var s = Sizes[selectedVehicle];
        return isTrailer ? s.Trailer : s.Vehicle;
    }

    /// <summary>Attaches the shadow to <paramref name="toFollow"/> and sizes it for the selected vehicle;
    /// <paramref name="isTrailer"/> marks the trailer shadow.</summary>
    public void followObject(Transform toFollow, bool isTrailer)
    {
        followTransform = toFollow;
        var size = ShadowSize(PlayerPrefs.GetInt(StoreKeys.SelectedVehicle), isTrailer);
        if (size is null)
        {
            // The shadow still follows; it keeps the size it had.
            Log.Error("Error");
            return;
        }
        Transform.LocalScale = size.Value;
    }

    protected override void Update()
    {
        if (!followTransform.IsAlive()) return;
        float heading = followTransform.EulerAngles.Y;
        Transform.SetPositionAndRotation(followTransform.Position, Vec.Euler(0f, heading + 90f, 0f));
    }
}
