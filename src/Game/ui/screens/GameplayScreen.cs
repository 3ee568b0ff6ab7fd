/*
 * Builds the upgrade panels when the screen opens, destroys them when it closes, and runs a
 * repeating tap hint on level 1. OnOpen fills currentUpgrades, which RefreshUI and PanelGuide
 * read, then subscribes to the move speed event and starts the hint. When that event reports a
 * triple tap, TapBonus hides the hint and restarts its cycle with a pause. The cycle is a single
 * routine held in tapRoutine, so start it only through StartTapCycle.
 */
using System.Collections;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Routines;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Engine.UI;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Player;

namespace MosaicCrew.UI;

/// <summary>The playing screen: the upgrade panels along the bottom and, on the first level, the tap hint.</summary>
public sealed class GameplayScreen : ScreenBase
{
    public SceneObject? tapObject;
    public RectTransform? tapIcon;
    /// <summary>
    /// Seconds the hint stays visible in a round; displayDelay is the hidden time after it. With 5
    /// and 10 a round lasts 15 seconds.
    /// </summary>
    public float tapDelay = 5f;
    public float displayDelay = 10f;

    /// <summary>The tap icon's size at the peak of its pulse, its rest size being 1.</summary>
    public const float TAP_PULSE_SCALE = 1.25f;
    [RuntimeState] RoutineHandle tapRoutine;
    readonly WaitSeconds tapShown = new(0f);
    readonly WaitSeconds tapHidden = new(0f);
    public Transform? upgradeParent;
    public PlayerUpgradePanel? playerPanelTemplate;
    public EntityUpgradePanel? entityPanelTemplate;
    public ColorUpgradePanel? colorPanelTemplate;
    public MergeUpgradePanel? mergePanelTemplate;
    [RuntimeState] public List<UpgradePanel> currentUpgrades = new();

    readonly Action<float, bool> onMoveSpeedUpgrade;

    public GameplayScreen() => onMoveSpeedUpgrade = TapBonus;

    public override ScreenType GetScreenType() => ScreenType.Gameplay;

    protected override void SetupScreen() => currentUpgrades = new List<UpgradePanel>();

    protected override void OnOpen()
    {
        if (!UpgradeLoaded()) LoadUpgrades();
        EntitiesMoveSystem.OnMoveSpeedUpgrade.Add(onMoveSpeedUpgrade);
        LoadTap();
    }

    protected override void OnClose()
    {
        if (UpgradeLoaded()) ClearUpgrades();
        EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(onMoveSpeedUpgrade);
    }

    /// <summary>
    /// An open screen can be destroyed without OnClose running, so the subscription is dropped here
    /// too.
    /// </summary>
    protected override void Destroyed() => EntitiesMoveSystem.OnMoveSpeedUpgrade.Remove(onMoveSpeedUpgrade);

    /// <summary>
    /// Stays false when no panel could be built, so the next open tries to load again.
    /// </summary>
    public bool UpgradeLoaded() => currentUpgrades.Count > 0;

    public void RefreshUI()
    {
        float balance = PlayerWallet.instance?.GetMoney() ?? 0f;
        foreach (var panel in currentUpgrades) panel.RefreshUI(balance);
    }

    /// <summary>
    /// Panels are listed in the order they are built: player, entity, colour, merge. PanelGuide
    /// takes the first usable panel of a type, so the order of the setups decides which entity
    /// panel it points at.
    /// </summary>
    void LoadUpgrades()
    {
        if (playerPanelTemplate != null && PlayerInventory.instance != null)
        {
            var upgrades = PlayerInventory.instance.GetUpgradePreset();
            for (int i = 0; i < upgrades.Length; i++)
            {
                var panel = SceneObjects.Instantiate(playerPanelTemplate, $"Player Upgrade - {i}", Vector3.Zero, Vector3.Zero, upgradeParent, false);
                panel.InitializePlayerUpgrade(upgrades[i]);
                currentUpgrades.Add(panel);
            }
        }
        if (entityPanelTemplate != null && EntitiesManager.instance != null)
        {
            var setups = EntitiesManager.instance.GetEntitySetups();
            for (int i = 0; i < setups.Length; i++)
            {
                // The name keeps the setup's own index: if setup 1 is skipped, the names go from 0
                // to 2.
                if (!setups[i].upgradable) continue;
                var panel = SceneObjects.Instantiate(entityPanelTemplate, $"Entity Upgrade - {i}", Vector3.Zero, Vector3.Zero, upgradeParent, false);
                panel.InitializeEntity(setups[i], setups[i].UpgradeEntityLevel());
                currentUpgrades.Add(panel);
            }
        }
        if (colorPanelTemplate != null)
        {
            var panel = SceneObjects.Instantiate(colorPanelTemplate, "Color Upgrade", Vector3.Zero, Vector3.Zero, upgradeParent, false);
            panel.Initialize();
            currentUpgrades.Add(panel);
        }
        if (mergePanelTemplate != null)
        {
            var panel = SceneObjects.Instantiate(mergePanelTemplate, "Merge Upgrade", Vector3.Zero, Vector3.Zero, upgradeParent, false);
            panel.Initialize();
            currentUpgrades.Add(panel);
        }
    }

    void ClearUpgrades()
    {
        foreach (var panel in currentUpgrades) panel.Owner.Destroy();
        // The empty list is what turns UpgradeLoaded false, so the next open builds new panels.
        currentUpgrades.Clear();
    }

    void LoadTap() => StartTapCycle(false);

    void StartTapCycle(bool pauseFirst)
    {
        // The old cycle must end first: two would switch the same tapObject and share the two wait
        // objects.
        if (tapRoutine.IsValid) StopRoutine(tapRoutine);
        tapRoutine = StartRoutine(TapCycle(pauseFirst));
    }

    // One routine shows, hides and brings back the hint all level long, so its rounds make no garbage.
    IEnumerator TapCycle(bool pauseFirst)
    {
        if (pauseFirst)
        {
            tapHidden.Seconds = displayDelay;
            yield return tapHidden;
        }
        // ShowTap checks again each round, so the routine ends itself when there is no hint object
        // or the level is not 1.
        while (ShowTap())
        {
            tapShown.Seconds = tapDelay;
            yield return tapShown;
            HideTap();
            tapHidden.Seconds = displayDelay;
            yield return tapHidden;
        }
    }

    bool ShowTap()
    {
        if (tapObject == null) return false;
        // Without a scenes manager the level counts as 1 and the hint shows.
        if ((ScenesManager.instance?.GetLevelIndex() ?? 1) != 1)
        {
            tapObject.SetActive(false);
            return false;
        }
        tapObject.SetActive(true);
        if (tapIcon != null)
        {
            // Every round pulses from the rest size: a pulse cut off near its peak must not become the new rest.
            tapIcon.Transform.KillTweens();
            tapIcon.Transform.LocalScale = Vector3.One;
            if (!Global.SettingsManager.Calm)
                tapIcon.Transform.ScaleTo(new Vector3(TAP_PULSE_SCALE), 0.5f).WithEase(Ease.InOutQuad).WithLoops(-1, LoopMode.BackAndForth);
        }
        return true;
    }

    void HideTap()
    {
        if (tapIcon != null)
        {
            tapIcon.Transform.KillTweens();
            tapIcon.Transform.LocalScale = Vector3.One;
        }
        tapObject?.SetActive(false);
    }

    void TapBonus(float moveSpeed, bool tripleTap)
    {
        if (!tripleTap) return;
        // The restart can stop the routine before it reaches its own HideTap, so the hint is
        // hidden here; it returns after displayDelay, 10 seconds by default.
        HideTap();
        StartTapCycle(true);
    }
}
