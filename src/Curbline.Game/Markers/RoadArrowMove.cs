using System.Numerics;
using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Scrolls a road arrow's texture along its length with game time.</summary>
public class RoadArrowMove : Behaviour
{
    /// <summary>Texture units per second.</summary>
    public float scrollspeed = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (MaterialInstance.Of(rend) is not { } m) return;
        m.MainTextureOffset = new Vector2(-Time.TimeSinceStart * scrollspeed, 0f);
    }
}
