using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>"Build": close enough, the worker throws the piece onto its tile; otherwise it walks on.</summary>
public sealed class BuildWorkerState : WorkerState
{
    /// <summary>The worker must be closer than this to its tile to throw.</summary>
    internal float distanceRequest = 1.2f;

    public override void Enter(EntityBrain brain)
    {
        var worker = Worker(brain);
        InventorySlot? slot = null;
        var slots = worker.inventorySlots;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.currentPuzzle != null && s.currentTile != null && !s.jumping && Component.Exists(s.selectedPuzzle)) { slot = s; break; }
        }
        if (slot == null)
        {
            brain.ChangeState(EntityStateNames.FIND_LEVEL_TILE);
            return;
        }
        var tile = slot.currentTile!;
        var tilePosition = tile.Transform.Position;
        if (Vector3.Distance(Transform.Position, tilePosition) >= distanceRequest)
        {
            Walk(brain, tilePosition, EntityStateNames.BUILD, EntityStateNames.IDLE);
            return;
        }
        slot.jumping = true;
        var piece = slot.currentPuzzle!.Transform;
        // Carried smaller than it lies, the piece grows to its tile's size in the throw (ending just before
        // the landing, which re-parents it onto the tile).
        if (piece.Parent is { } carrier)
        {
            var placed = tile.Transform.LossyScale * LevelPuzzle.PlacedScale / carrier.LossyScale;
            if (placed != piece.LocalScale) piece.ScaleTo(placed, PickupWorkerState.JUMP_DURATION * 0.9f).WithEase(Ease.InQuad);
        }
        piece.JumpTo(tilePosition, PickupWorkerState.JUMP_HEIGHT, 1, PickupWorkerState.JUMP_DURATION)
            .WithEase(Ease.OutQuad).OnComplete(slot.onThrowLanded);
    }
}
