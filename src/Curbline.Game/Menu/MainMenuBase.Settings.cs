/*
 * Flips the sound and music settings and leads back to the play screen. Each flip writes the store
 * and then the status field, which playScreenOptions reads to pick the graphic when the settings
 * screen opens again, so the two must change together. ON is 0 and OFF is 1, the reverse of a
 * usual flag. The sound switch only records the choice, while the music switch also starts or
 * stops musicSource.
 */
using Curbline.Platform;

namespace Curbline.Game;

// The settings screen: the music and sound switches. No click sound here.
public abstract partial class MainMenuBase
{
    public void settingsScreenOptions(int option)
    {
        switch (option)
        {
            case 0:
                Show(settingsScreenCanvas, false);
                ScreenState = MainMenuState.PlayScreen;
                Show(playScreenCanvas, true);
                break;
            case 1:
                // The stored value, not the mirror, decides the direction; anything but 0 counts as off.
                if (PlayerPrefs.GetInt(StoreKeys.Sound) != ON)
                {
                    PlayerPrefs.SetInt(StoreKeys.Sound, ON);
                    soundStatus = ON;
                    Show(OffMark(soundOnOff), false);
                }
                else
                {
                    PlayerPrefs.SetInt(StoreKeys.Sound, OFF);
                    soundStatus = OFF;
                    Show(OffMark(soundOnOff), true);
                }
                break;
            case 2:
                if (PlayerPrefs.GetInt(StoreKeys.Music) != ON)
                {
                    PlayerPrefs.SetInt(StoreKeys.Music, ON);
                    musicStatus = ON;
                    Show(OffMark(musicOnOff), false);
                    musicSource?.Play();
                }
                else
                {
                    PlayerPrefs.SetInt(StoreKeys.Music, OFF);
                    musicStatus = OFF;
                    Show(OffMark(musicOnOff), true);
                    musicSource?.Stop();
                }
                break;
        }
    }

    /// <summary>
    /// An array with fewer than two elements has no off mark; the null makes Show do nothing.
    /// </summary>
    private static GameObject? OffMark(GameObject[]? graphics) => graphics is { Length: > 1 } ? graphics[1] : null;
}
