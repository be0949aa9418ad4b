namespace Curbline.Content;

/// <summary>Layer numbers the content puts objects on (the engine's fixed layer table).</summary>
internal static class CityLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Traffic = 9;
    public const int Environment = 10;
    public const int Ragdoll = 11;
    /// <summary>Drawn by the minimap only: the route and the markers on it.</summary>
    public const int MapOnly = 12;
    /// <summary>Merged city shapes too thin to show on a top-down map (see <see cref="Batch.DetailWidth"/>).</summary>
    public const int Detail = 13;
}
