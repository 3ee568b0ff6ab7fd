using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Level;

/// <summary>
/// A piece: lies in the field as a physics body, is carried stacked on a worker's back, and is placed on
/// its own tile for good.
/// </summary>
public sealed class LevelPuzzle : Behaviour
{
    public const float STACK_SPACING = 0.2f;
    public const float DROP_HEIGHT = 1.25f;
    /// <summary>A placed piece's scale in its tile's space.</summary>
    public static readonly Vector3 PlacedScale = new(0.5f, 1f, 0.5f);

    public LodGroup? lODGroup;
    /// <summary>The piece's colour mark once it has one (a carried stack asks every frame whether it shows).</summary>
    public ColourMark? colourMark;
    public RigidBody? rBody;
    public BoxCollider? boxCollider;
    public Color lockColor = Color.white;
    public LevelPreset? levelPreset;
    public int puzzleID = -1;

    [RuntimeState] public LevelTile? levelTile;

    // Where the supply's index has it filed (see SupplyIndex).
    internal int supplyCell;
    internal long supplyStamp;
    internal bool movedQueued;
    internal SupplyIndex? watchedBy;

    /// <summary>The piece's world scale lying in the field, taken before it first leaves the field.</summary>
    [RuntimeState] Vector3 fieldScale;
    [RuntimeState] bool fieldScaleKnown;

    public void Initialize(LevelPreset levelPreset, int puzzleID)
    {
        this.levelPreset = levelPreset;
        this.puzzleID = puzzleID;
    }

    public void Lock() => Colorize(lockColor);

    public void Unlock() => Unlock(0f);

    /// <summary>Shows the piece's own colour, fading to it over <paramref name="fade"/> seconds (0: at once).</summary>
    public void Unlock(float fade) => Colorize(levelPreset!.puzzleSettings[puzzleID].targetColor, fade);

    /// <summary>With calm motion, the seconds over which an unlocked piece fades from the lock's colour to its own.</summary>
    public const float UNLOCK_FADE = 0.6f;

    /// <summary>
    /// The piece's size lying in the field. Carried, it keeps that size in the backpack's space, so a
    /// backpack scaled down carries smaller pieces that leave the worker in sight.
    /// </summary>
    public Vector3 FieldScale
    {
        get
        {
            if (!fieldScaleKnown)
            {
                fieldScale = Transform.LossyScale;
                fieldScaleKnown = true;
            }
            return fieldScale;
        }
    }

    public void Pickup(Transform backpackTransform, int index)
    {
        if (rBody != null) rBody.isKinematic = true;
        var scale = FieldScale;
        Transform.SetParent(backpackTransform, true);
        Transform.LocalScale = scale;
        RefreshPosition(index);
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    public void RefreshPosition(int index) => Transform.LocalPosition = new Vector3(0f, STACK_SPACING * index, 0f);

    public void Drop()
    {
        if (rBody != null) rBody.isKinematic = false;
        Transform.SetParent(null, true);
        // Back in the field at its field size, which its collider was built for.
        Transform.LocalScale = FieldScale;
        var supply = LevelPuzzlesManager.instance!;
        supply.OnDropLevelPuzzle(this);
        var p = Transform.Position;
        var spread = supply.SpreadFromStack(new Vector2(p.X, p.Z), 0.75f * MathF.Max(FieldScale.X, FieldScale.Z));
        Transform.Position = new Vector3(p.X + spread.X, DROP_HEIGHT, p.Z + spread.Y);
    }

    public void OnPlace(float moneyEarn)
    {
        var tile = levelTile!;
        Transform.SetParent(tile.Transform, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalScale = PlacedScale;
        tile.OnPuzzlePlaced(moneyEarn);
        // The collider goes first: left behind by its body it would become static geometry for a moment.
        if (boxCollider != null && boxCollider.IsAlive) Owner.RemoveComponent(boxCollider);
        if (rBody != null && rBody.IsAlive) Owner.RemoveComponent(rBody);
        rBody = null;
        boxCollider = null;
    }

    public Color PixelColor() => levelPreset!.puzzleSettings[puzzleID].pixelColor;

    void Colorize(Color newColor, float fade = 0f)
    {
        GetComponent<ColourMark>()?.SetBackground(newColor);
        if (lODGroup == null) return;
        // Every renderer of every detail level, each on its own material copy.
        var renderers = lODGroup.renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (renderer == null) continue;
            var material = renderer.material;
            if (fade > 0f)
            {
                Engine.Tweens.Tween.KillTweensOf(material);
                Engine.Tweens.FadeTweens.FadeColorTo(material, newColor, fade);
            }
            else material.color = newColor;
        }
    }
}
