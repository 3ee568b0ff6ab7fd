/*
 * Keys that ScreenManager registers screens under; None stands for no screen.
 */
namespace MosaicCrew.UI;

public enum ScreenType
{
    None = 0,
    Gameplay = 1,
    Victory = 2,
    Defeat = 3,
}
