using Curbline.Platform;

namespace Curbline.Game;

/// <summary>Lights, indicators and sounds of a player vehicle, driven by the level's buttons.</summary>
public class LightController : Behaviour
{
    public void leftIndOn() { }

    public void rightIndOn() { }

    public void doubleIndicators() { }

    public void frontLightsToggle() { }

    public void playReverseSound() { }

    public void playBrakeSound() { }

    public void playWiperSound() { }

    public void playHornSound() { }

    public void playRadioChatter() { }
}
