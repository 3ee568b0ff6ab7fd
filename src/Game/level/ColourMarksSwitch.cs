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
                    if (on && tile.GetComponent<ColourMark>() == null && tile.puzzleRequested is { } piece)
                        ColourMark.Add(tile.Owner, piece.puzzleID, tileMarks, HintColour(piece), onHint: true);
                    // The mark takes the place of the plain hint square, in the same colour.
                    tile.ShowHint(on);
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

    /// <summary>The board's small square of the piece colour on each empty tile (made by the board tint).</summary>
    public const string HINT_SQUARE = "Hint Mark";

    static Engine.Mathematics.Color HintColour(LevelPuzzle piece)
    {
        var settings = piece.levelPreset?.puzzleSettings;
        return settings != null && piece.puzzleID >= 0 && piece.puzzleID < settings.Count ? settings[piece.puzzleID].targetColor : Engine.Mathematics.Color.white;
    }

    /// <summary>The colour the object's first renderer shows now: a piece's own or lock colour.</summary>
    static Engine.Mathematics.Color SurfaceColour(SceneObject o) =>
        o.GetComponent<Engine.Rendering.MeshRenderer>()?.sharedMaterial?.color ?? Engine.Mathematics.Color.white;
}
