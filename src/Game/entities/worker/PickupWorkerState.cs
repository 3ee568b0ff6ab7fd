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
        var backpack = backpackTransform!;
        // The stack step is in the backpack's space, like the heights the pieces take once carried.
        var target = backpack.TransformPoint(new Vector3(0f, STACK_STEP * n, 0f));
        slot.jumping = true;
        // In the air the piece follows the jump, not physics.
        var piece = slot.selectedPuzzle;
        var body = piece.rBody;
        if (body != null && body.IsAlive) body.isKinematic = true;
        // It shrinks on the way to the size it is carried at (the backpack's scale).
        var fieldScale = piece.FieldScale;
        float shrink = backpack.LossyScale.Y;
        var parent = piece.Transform.Parent;
        if (shrink != 1f && parent != backpack)
        {
            var within = parent?.LossyScale ?? Vector3.One;
            // It ends a little before the jump, whose end re-parents the piece.
            piece.Transform.ScaleTo(fieldScale * shrink / within, JUMP_DURATION * 0.9f).WithEase(Ease.OutQuad);
        }
        piece.Transform.JumpTo(target, JUMP_HEIGHT, 1, JUMP_DURATION).WithEase(Ease.OutQuad).OnComplete(slot.onPickupLanded);
    }
}
