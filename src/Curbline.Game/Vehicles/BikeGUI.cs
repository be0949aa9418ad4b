using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Dashboard of the player's motorbike: speed, gear, tachometer needle and shift bar. The level
/// controller hands it the level's display widgets right after it spawns the vehicle.</summary>
public class BikeGUI : Behaviour
{
    public UIImage? tachometerNeedle;
    public UIImage? barShiftGUI;
    public UIText? speedText;
    public UIText? GearText;
}
