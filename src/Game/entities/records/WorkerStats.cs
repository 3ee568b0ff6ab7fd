namespace MosaicCrew.Entities;

/// <summary>A worker level: how much it carries, what a placed piece pays, whether it pushes obstacles.</summary>
public class WorkerStats : EntityStats
{
    /// <summary>Pieces carried at once: the number of inventory slots.</summary>
    public int pickupAmount;
    /// <summary>Money paid for each piece this worker places.</summary>
    public float moneyEarn;
    public bool canPushObstacles;
    public float pushMultiplier;
}
