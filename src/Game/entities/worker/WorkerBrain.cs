using MosaicCrew.Engine.Core;
using MosaicCrew.Level;

namespace MosaicCrew.Entities;

/// <summary>The brain of a worker: the entity brain plus the backpack's slots, in reservation order.</summary>
public sealed class WorkerBrain : EntityBrain
{
    [RuntimeState] public List<InventorySlot> inventorySlots = new();

    /// <summary>Slots whose piece was placed, kept for the next reservations.</summary>
    readonly Stack<InventorySlot> spareSlots = new();

    /// <summary>The worker's own stats; every worker template carries worker stats.</summary>
    public WorkerStats Stats => (WorkerStats)entity!.entityStats!;

    public override void LoadBrain()
    {
        base.LoadBrain();
        inventorySlots = new List<InventorySlot>(Math.Max(1, Stats.pickupAmount));
        // A full backpack's slots now, at the spawn, rather than one by one in the middle of play.
        while (spareSlots.Count < Stats.pickupAmount) spareSlots.Push(new InventorySlot());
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

    public void AddInventorySlot(LevelPuzzle selectedPuzzle)
    {
        InventorySlot slot;
        if (spareSlots.Count > 0)
        {
            slot = spareSlots.Pop();
            slot.Reuse(selectedPuzzle);
        }
        else slot = new InventorySlot(selectedPuzzle);
        slot.owner = this;
        inventorySlots.Add(slot);
    }

    public void RemoveInventorySlot(InventorySlot inventorySlot)
    {
        if (inventorySlots.Remove(inventorySlot)) Retire(inventorySlot);
        RefreshPosition();
    }

    void Retire(InventorySlot slot)
    {
        // A slot with a jump under way is still referenced by it; let it go instead of reusing it.
        if (slot.jumping) { slot.owner = null; return; }
        spareSlots.Push(slot);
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
                Retire(slot);
            }
            else slot.currentTile = null;
        }
    }

    /// <summary>A jump that ends now may still act: the worker lives and the slot still holds its piece.</summary>
    internal bool Owns(InventorySlot slot) => IsAlive && !slot.dropped && inventorySlots.Contains(slot);

    /// <summary>The reserved piece has landed on the backpack.</summary>
    internal void OnPickupLanded(InventorySlot slot)
    {
        slot.jumping = false;
        var piece = slot.selectedPuzzle;
        if (!Owns(slot) || !Component.Exists(piece)) return;
        piece.Pickup(GetState<PickupWorkerState>(EntityStateNames.PICKUP)!.BackpackTransform!, inventorySlots.Count);
        slot.currentPuzzle = piece;
        ChangeState(EntityStateNames.IDLE);
    }

    /// <summary>The thrown piece has landed on its tile: it is placed and pays.</summary>
    internal void OnThrowLanded(InventorySlot slot)
    {
        slot.jumping = false;
        var piece = slot.currentPuzzle;
        if (!Owns(slot) || !Component.Exists(piece)) return;
        slot.Place(Stats.moneyEarn);
        RemoveInventorySlot(slot);
        ChangeState(EntityStateNames.FIND_LEVEL_TILE);
    }
}
