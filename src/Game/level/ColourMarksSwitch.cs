using MosaicCrew.Engine.Core;
using MosaicCrew.Global;

namespace MosaicCrew.Level;

/// <summary>Shows or hides every colour mark of the level when the player switches colour marks.</summary>
public sealed class ColourMarksSwitch : Behaviour
{
    public LevelTilesManager? tilesManager;
    public LevelPuzzlesManager? puzzlesManager;

    readonly Action onSettingsChanged;
    [RuntimeState] bool shown;

    public ColourMarksSwitch() => onSettingsChanged = Apply;

    protected override void Activated()
    {
        SettingsManager.instance?.Listen(onSettingsChanged);
        shown = SettingsManager.instance?.ColourMarks ?? false;
    }

    protected override void Deactivated() => SettingsManager.instance?.Unlisten(onSettingsChanged);

    public void Apply()
    {
        bool on = SettingsManager.instance?.ColourMarks ?? false;
        if (on == shown) return;
        shown = on;
        if (tilesManager != null)
            foreach (var list in tilesManager.levelTiles.Values)
                foreach (var tile in list) tile.GetComponent<ColourMark>()?.Show(on);
        if (puzzlesManager != null)
            foreach (var group in puzzlesManager.currentPuzzleParents)
                foreach (var piece in group.currentPuzzles) piece.GetComponent<ColourMark>()?.Show(on);
    }
}
