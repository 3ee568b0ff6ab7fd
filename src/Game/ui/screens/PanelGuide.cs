using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Level;

namespace MosaicCrew.UI;

/// <summary>
/// Points the player at the panel that gets the crew going again: the colour panel when every open colour
/// is used up and the next one is affordable, and on the first level the worker panel while only the first
/// worker is at work and a second is affordable. The panel pulses and a hand taps at it; both stop as soon
/// as the reason is gone, and neither ever lies over the board.
/// </summary>
public sealed class PanelGuide : Behaviour
{
    public GameplayScreen? screen;
    /// <summary>A zero-size element anchored at the screen's lower left; the hand's fingertip is at its origin.</summary>
    public RectTransform? hand;

    public const float PULSE = 0.07f;
    const float PulseRate = 5f, BobRate = 6f, BobHeight = 26f;

    [RuntimeState] UpgradePanel? target;
    [RuntimeState] float age;

    protected override void Frame()
    {
        var next = screen != null && screen.IsOpen ? Choose(screen) : null;
        if (next != target)
        {
            if (target != null && target.IsAlive && !target.Transform.IsTweening()) target.Transform.LocalScale = Vector3.One;
            target = next;
            age = 0f;
        }
        if (hand != null) hand.Owner.SetActive(target != null);
        if (target == null || !target.IsAlive) return;
        age += GameTime.unscaledDeltaTime;
        // A press pop on the panel runs its own scale tween: the pulse waits for it.
        bool calm = Global.SettingsManager.Calm;
        if (!target.Transform.IsTweening())
        {
            // Calm motion: the hand alone points the way, the panel stays still.
            float s = calm ? 0f : MathF.Sin(age * PulseRate);
            target.Transform.LocalScale = new Vector3(1f + PULSE * s * s);
        }
        if (hand != null && target.GetComponent<RectTransform>() is { } rect)
        {
            var box = rect.ScreenRect;
            var rootRect = screen!.GetComponent<RectTransform>()!;
            var root = rootRect.ScreenRect;
            // The canvas scales by width in a portrait window and by height in a wide one: ask it.
            float ppu = rootRect.PixelsPerUnit.X;
            float unit = ppu > 0f ? 1f / ppu : 1f;
            // Calm motion: the hand rests on the panel instead of tapping.
            float bob = calm ? 0f : MathF.Abs(MathF.Sin(age * BobRate)) * BobHeight;
            hand.anchoredPosition = new Vector2((box.center.X - root.x) * unit, (box.y + box.height * 0.6f - root.y) * unit - bob);
        }
    }

    static UpgradePanel? Choose(GameplayScreen screen)
    {
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles != null && puzzles.availablePuzzles.Count == 0 && puzzles.CanUnlockColor() && puzzles.CanAfford())
            return Find<ColorUpgradePanel>(screen);
        var entities = EntitiesManager.instance;
        if (ScenesManager.instance?.GetLevelIndex() == 1 && entities != null && entities.GetAmount(EntityType.Worker) <= 1)
        {
            var panel = Find<EntityUpgradePanel>(screen);
            if (panel != null && panel.CanAfford()) return panel;
        }
        return null;
    }

    static UpgradePanel? Find<T>(GameplayScreen screen) where T : UpgradePanel
    {
        var panels = screen.currentUpgrades;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] is T && panels[i].IsAlive && panels[i].Owner.ActiveInHierarchy) return panels[i];
        return null;
    }
}
