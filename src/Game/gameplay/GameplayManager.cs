using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Foundation;
using MosaicCrew.Level;
using MosaicCrew.Obstacles;
using MosaicCrew.Player;
using MosaicCrew.Save;
using MosaicCrew.UI;

namespace MosaicCrew.Gameplay;

/// <summary>One level's game: started, then won when the board is full or lost when nothing can go on.</summary>
public sealed class GameplayManager : Singleton<GameplayManager>
{
    /// <summary>Seconds from the deciding moment to the end steps; the result screen follows two seconds later.</summary>
    public const float END_STEPS_DELAY = 1f;
    public const float RESULT_SCREEN_DELAY = 2f;

    [RuntimeState] public bool gameStarted;
    [RuntimeState] public bool gameDefeat;
    /// <summary>Set once the level is won; a second call (the reset button pressed again, a full board meanwhile) changes nothing.</summary>
    [RuntimeState] public bool gameFinished;
    [RuntimeState] public float nextActionTime;
    /// <summary>The balance at the moment the level was lost, before the lost level's money was reset.</summary>
    [RuntimeState] public float moneyAtDefeat;
    public float period = 3f;

    readonly Action<float> onMoneyModify;

    public GameplayManager() => onMoneyModify = CheckGameDefeat;

    protected override void Activated() => PlayerWallet.OnMoneyModify.Add(onMoneyModify);

    protected override void Deactivated() => PlayerWallet.OnMoneyModify.Remove(onMoneyModify);

    protected override void Frame()
    {
        if (GameTime.time > nextActionTime)
        {
            nextActionTime += period;
            CheckGameDefeat();
        }
    }

    public void GameStarted()
    {
        CameraManager.instance?.moveLocker.RemoveTag(CameraManager.VICTORY_TAG);
        ScreenManager.instance?.ChangeScreen(ScreenType.Gameplay);
        gameStarted = true;
        ScenesManager.instance?.LevelStart();
    }

    /// <summary>Running, and neither won nor lost yet.</summary>
    public bool InPlay => gameStarted && !gameFinished && !gameDefeat;

    public void GameFinished()
    {
        if (gameFinished) return;
        gameFinished = true;
        gameStarted = false;
        ScreenManager.instance?.ChangeScreen(ScreenType.None);
        CameraManager.instance?.GameFinished();
        ScenesManager.instance?.LevelComplete();
        StartRoutine(Invoker.WaitAndInvoke(VictorySteps, END_STEPS_DELAY));
    }

    public void GameDefeat()
    {
        gameStarted = false;
        moneyAtDefeat = PlayerWallet.instance?.GetMoney() ?? 0f;
        SaveManager.instance?.DiscardLostLevel();
        ScreenManager.instance?.ChangeScreen(ScreenType.None);
        CameraManager.instance?.GameFinished();
        ScenesManager.instance?.LevelFail();
        StartRoutine(Invoker.WaitAndInvoke(DefeatSteps, END_STEPS_DELAY));
    }

    void VictorySteps()
    {
        EntitiesManager.instance?.GameFinished(true);
        LevelTilesEffectManager.instance?.GameFinished(false);
        LevelStructureManager.instance?.GameFinished();
        ObstaclesManager.instance?.GameFinished();
        ScreenManager.instance?.ChangeScreen(ScreenType.Victory, RESULT_SCREEN_DELAY);
    }

    void DefeatSteps()
    {
        EntitiesManager.instance?.GameFinished(false);
        LevelStructureManager.instance?.GameFinished();
        ObstaclesManager.instance?.GameFinished();
        ScreenManager.instance?.ChangeScreen(ScreenType.Defeat, RESULT_SCREEN_DELAY);
    }

    void CheckGameDefeat() => CheckGameDefeat(PlayerWallet.instance?.GetMoney() ?? 0f);

    void CheckGameDefeat(float currentMoney)
    {
        if (!gameStarted || gameDefeat) return;
        var puzzles = LevelPuzzlesManager.instance;
        if (puzzles == null) return;
        if (puzzles.LevelPuzzleLeft() > 0) return;
        if (puzzles.LockedColorsAmount() < 1) return;
        if (currentMoney >= puzzles.GetUnlockColorCost()) return;
        if (AnyWorkerHolds()) return;
        gameDefeat = true;
        GameDefeat();
    }

    // Members of a merge that still gathers are out of the registry, but what they hold is not lost.
    static bool AnyWorkerHolds()
    {
        if (EntitiesMergeSystem.instance is { } merges && merges.GatheringHoldsItem()) return true;
        var entities = EntitiesManager.instance;
        if (entities == null || !entities.GetEntities().TryGetValue(EntityType.Worker, out var workers)) return false;
        foreach (var worker in workers)
            if (worker.brain is WorkerBrain brain && brain.HoldItem()) return true;
        return false;
    }
}
