using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Routines;
using MosaicCrew.Foundation;
using MosaicCrew.Player;

namespace MosaicCrew.Entities;

/// <summary>
/// The one global move speed (the bought upgrade) and the short tap bonus, announced to every worker
/// of the game through one game-wide event.
/// </summary>
public sealed class EntitiesMoveSystem : Singleton<EntitiesMoveSystem>
{
    /// <summary>How long the bonus lasts after the latest call.</summary>
    public const float BONUS_DURATION = 0.5f;

    /// <summary>Raised with the global speed and whether the bonus is on, at every change.</summary>
    public static readonly RuntimeEvent<float, bool> OnMoveSpeedUpgrade = new();

    [RuntimeState] float entitiesMoveSpeed;
    [RuntimeState] bool currenBonus;
    [RuntimeState] RoutineHandle bonusSpeedRoutine;

    readonly Action endBonus;

    public EntitiesMoveSystem() => endBonus = () => SetBonusSpeed(false);

    protected override void Started() => SetMoveSpeed();

    /// <summary>Reads the speed upgrade and announces it.</summary>
    public void SetMoveSpeed()
    {
        var inventory = PlayerInventory.instance;
        entitiesMoveSpeed = inventory != null ? inventory.moveSpeedUpgrade.GetValue() : 0f;
        OnMoveSpeedUpgrade.Raise(entitiesMoveSpeed, currenBonus);
    }

    /// <summary>Starts the bonus, or holds it on for another half second from now.</summary>
    public void ApplyBonusSpeed()
    {
        if (bonusSpeedRoutine.IsValid) StopRoutine(bonusSpeedRoutine);
        bonusSpeedRoutine = StartRoutine(Invoker.WaitAndInvoke(endBonus, BONUS_DURATION));
        currenBonus = true;
        SetBonusSpeed(true);
    }

    public float GetMoveSpeed() => entitiesMoveSpeed;

    public bool GetBonusMoveSpeed() => currenBonus;

    void SetBonusSpeed(bool value)
    {
        currenBonus = value;
        OnMoveSpeedUpgrade.Raise(entitiesMoveSpeed, value);
    }
}
