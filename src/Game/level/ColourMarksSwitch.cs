using MosaicCrew.Engine.Core;
using MosaicCrew.Global;

namespace MosaicCrew.Level;

/// <summary>
/// Shows or hides every colour mark of the level: once the board's tiles exist, and whenever the player
/// switches colour marks. One look-up for the whole board, none per piece.
/// </summary>
public sealed class ColourMarksSwitch : Behaviour
{
    public LevelTilesManager? tilesManager;
    public LevelPuzzlesManager? puzzlesManager;

    readonly Action onSettingsChanged;
    [RuntimeState] bool shown, applied;

    public ColourMarksSwitch() => onSettingsChanged = Apply;

    protected override void Activated() => SettingsManager.instance?.Listen(onSettingsChanged);

    // The tiles are made when the level starts, after the pieces: the first frame that has them shows all.
    protected override void Frame()
    {
        if (applied || tilesManager == null || tilesManager.tilesAmount <= 0) return;
        applied = true;
        shown = !(SettingsManager.instance?.ColourMarks ?? false);
        Apply();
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
