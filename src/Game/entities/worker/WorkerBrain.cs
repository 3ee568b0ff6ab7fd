using MosaicCrew.Engine.Core;
using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>The brain of a worker: the entity brain plus the backpack's slots, in reservation order.</summary>
public sealed class WorkerBrain : EntityBrain
{
    [RuntimeState] public List<InventorySlot> inventorySlots = new();

    /// <summary>The worker's own stats; every worker template carries worker stats.</summary>
    public WorkerStats Stats => (WorkerStats)entity!.entityStats!;

    public override void LoadBrain()
    {
        base.LoadBrain();
        inventorySlots = new List<InventorySlot>(Math.Max(1, Stats.pickupAmount));
    }

    /// <summary>Reserved and carried pieces go back to the supply.</summary>
    public override void OnDeath()
    {
        for (int i = 0; i < inventorySlots.Count; i++) inventorySlots[i].Drop();
    }

    public bool HasEmptySlot() => inventorySlots.Count < Stats.pickupAmount;

    public bool HasInventorySlots() => inventorySlots.Count > 0;

    /// <summary>True while some reserved or carried piece still exists: the game is not lost yet.</summary>
    public bool HoldItem()
    {
        for (int i = 0; i < inventorySlots.Count; i++)
            if (Component.Exists(inventorySlots[i].selectedPuzzle)) return true;
        return false;
    }

    public void AddInventorySlot(LevelPuzzle selectedPuzzle) => inventorySlots.Add(new InventorySlot(selectedPuzzle));

    public void RemoveInventorySlot(InventorySlot inventorySlot)
    {
        inventorySlots.Remove(inventorySlot);
        RefreshPosition();
    }

    /// <summary>Re-stacks the carried pieces from the bottom of the backpack up.</summary>
    public void RefreshPosition()
    {
        for (int i = 0; i < inventorySlots.Count; i++)
        {
            var piece = inventorySlots[i].currentPuzzle;
            if (Component.Exists(piece) && !inventorySlots[i].jumping) piece!.RefreshPosition(i);
        }
    }

    /// <summary>
    /// After a walk that ended in "Idle" instead of its goal (no way there, or called off): a piece that was
    /// never reached goes back to the supply and its slot goes, and a tile that was never reached is
    /// offered again. Without this a worker with a single slot would wait forever.
    /// </summary>
    internal void RecoverAbandonedWalk()
    {
        var supply = LevelPuzzlesManager.instance;
        for (int i = inventorySlots.Count - 1; i >= 0; i--)
        {
            var slot = inventorySlots[i];
            if (slot.jumping) continue;
            if (slot.currentPuzzle == null)
            {
                inventorySlots.RemoveAt(i);
                if (Component.Exists(slot.selectedPuzzle)) supply?.OnDropLevelPuzzle(slot.selectedPuzzle);
            }
            else slot.currentTile = null;
        }
    }

    /// <summary>A jump that ends now may still act: the worker lives and the slot still holds its piece.</summary>
    internal bool Owns(InventorySlot slot) => IsAlive && !slot.dropped && inventorySlots.Contains(slot);
}
