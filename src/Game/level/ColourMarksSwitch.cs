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
    public ColourMarkMeshSet? pieceMarks, tileMarks;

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
        if (tilesManager != null && tileMarks != null)
            foreach (var list in tilesManager.levelTiles.Values)
                foreach (var tile in list)
                {
                    var mark = tile.GetComponent<ColourMark>();
                    if (mark == null && on && tile.puzzleRequested != null)
                        mark = ColourMark.Add(tile.Owner, tile.puzzleRequested.puzzleID, tileMarks, SurfaceColour(tile.Owner), onHint: true);
                    mark?.Show(on);
                }
        if (puzzlesManager != null && pieceMarks != null)
            foreach (var group in puzzlesManager.currentPuzzleParents)
                foreach (var piece in group.currentPuzzles)
                {
                    var mark = piece.GetComponent<ColourMark>();
                    if (mark == null && on) mark = ColourMark.Add(piece.Owner, piece.puzzleID, pieceMarks, SurfaceColour(piece.Owner), onHint: false);
                    mark?.Show(on);
                }
    }

    /// <summary>The colour the object's first renderer shows now: a tile's hint, a piece's own or lock colour.</summary>
    static Engine.Mathematics.Color SurfaceColour(SceneObject o) =>
        o.GetComponent<Engine.Rendering.MeshRenderer>()?.sharedMaterial?.color ?? Engine.Mathematics.Color.white;
}
