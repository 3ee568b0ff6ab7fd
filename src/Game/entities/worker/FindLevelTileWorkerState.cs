namespace MosaicCrew.Entities;

/// <summary>"Find Level Tile": sets off with the first carried piece to the tile it belongs to.</summary>
public sealed class FindLevelTileWorkerState : WorkerState
{
    public override void Enter(EntityBrain brain)
    {
        var slots = Worker(brain).inventorySlots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.currentPuzzle == null || slot.currentTile != null || slot.jumping) continue;
            if (!MosaicCrew.Engine.Core.Component.Exists(slot.selectedPuzzle)) continue;
            var tile = slot.currentPuzzle.levelTile!;
            slot.currentTile = tile;
            Walk(brain, tile.Transform.Position, EntityStateNames.BUILD, EntityStateNames.IDLE);
            return;
        }
        brain.ChangeState(EntityStateNames.IDLE);
    }
}
