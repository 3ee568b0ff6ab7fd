using System.ComponentModel;

namespace MosaicCrew.Global;

/// <summary>The sounds the game plays, by key; each has one preset in the audio manager.</summary>
public enum AudioKey
{
    None = 0,
    [Description("UI - Button")] UI_Button = 1,
    [Description("Entity - Cannon - Launch")] Entity_Cannon_Launch = 2,
    [Description("Entity - Cannon - Land")] Entity_Cannon_Land = 3,
    [Description("Entity - Merge")] Entity_Merge = 4,
    [Description("Entity - Cannon - Land - Impact")] Entity_Cannon_Land_Impact = 5,
    [Description("Puzzle - Place")] Puzzle_Place = 6,
    [Description("Puzzle - Unlock")] Puzzle_Unlock = 7,
}
