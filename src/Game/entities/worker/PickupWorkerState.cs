using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Entities;

/// <summary>"Pickup": the reserved piece jumps onto the worker's back, then the worker thinks again.</summary>
public sealed class PickupWorkerState : WorkerState
{
    public const float STACK_STEP = 0.2f;
    public const float JUMP_HEIGHT = 2f;
    public const float JUMP_DURATION = 0.25f;

    /// <summary>Where carried pieces stack on the worker's back.</summary>
    internal Transform? backpackTransform;

    public Transform? BackpackTransform => backpackTransform;

    public override void Enter(EntityBrain brain)
    {
        var worker = Worker(brain);
        InventorySlot? slot = null;
        var slots = worker.inventorySlots;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].currentPuzzle == null && !slots[i].jumping) { slot = slots[i]; break; }
        if (slot == null || !Component.Exists(slot.selectedPuzzle))
        {
            brain.ChangeState(EntityStateNames.IDLE);
            return;
        }
        int n = slots.Count;
        var target = backpackTransform!.Position + new Vector3(0f, STACK_STEP * n, 0f);
        slot.jumping = true;
        // In the air the piece follows the jump, not physics.
        var body = slot.selectedPuzzle.rBody;
        if (body != null && body.IsAlive) body.isKinematic = true;
        slot.selectedPuzzle.Transform.JumpTo(target, JUMP_HEIGHT, 1, JUMP_DURATION).WithEase(Ease.OutQuad).OnComplete(slot.onPickupLanded);
    }
}
