using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>One reserved or carried piece: reserved, then carried, then on its way to its tile.</summary>
public sealed class InventorySlot
{
    public LevelPuzzle selectedPuzzle;
    public LevelPuzzle? currentPuzzle;
    public LevelTile? currentTile;

    /// <summary>The piece is in the air (jumping onto the back or onto its tile); nobody else may move it.</summary>
    internal bool jumping;

    /// <summary>The piece went back to the supply; a jump still under way must not act on it.</summary>
    internal bool dropped;

    /// <summary>The brain that reserved the piece, and the jump endings bound once to this slot.</summary>
    internal WorkerBrain? owner;
    internal readonly Action onPickupLanded;
    internal readonly Action onThrowLanded;

    public InventorySlot(LevelPuzzle selectedPuzzle)
    {
        this.selectedPuzzle = selectedPuzzle;
        onPickupLanded = () => owner?.OnPickupLanded(this);
        onThrowLanded = () => owner?.OnThrowLanded(this);
    }

    /// <summary>A spare slot made ahead of use; <see cref="Reuse"/> gives it its piece.</summary>
    internal InventorySlot() : this(null!) { }

    /// <summary>Makes a finished slot reserve another piece (the brain keeps its slots to avoid garbage).</summary>
    internal void Reuse(LevelPuzzle piece)
    {
        selectedPuzzle = piece;
        currentPuzzle = null;
        currentTile = null;
        jumping = false;
        dropped = false;
    }

    /// <summary>Gives the piece back to the field and the supply, if it still exists.</summary>
    public void Drop()
    {
        if (!Component.Exists(selectedPuzzle)) return;
        dropped = true;
        jumping = false;
        selectedPuzzle.Transform.KillTweens();
        selectedPuzzle.Drop();
    }

    public void Place(float moneyEarn) => currentPuzzle!.OnPlace(moneyEarn);
}
