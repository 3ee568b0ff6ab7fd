using MosaicCrew.Engine.Core;

namespace MosaicCrew.Obstacles;

/// <summary>
/// The body of an obstacle: the part that moves, with the seats its pushers hold. Bodies are built in place
/// by the level's construction, not copied from templates: a copy would share the seat records.
/// </summary>
public sealed class Obstacle : Component
{
    public ObstacleController? obstacleController;

    /// <summary>One seat per worker that can push at the same time.</summary>
    public ObstacleSeat[] seats = Array.Empty<ObstacleSeat>();

    /// <summary>The obstacle's own factor on the push speed (heavy rocks below 1, light crates above).</summary>
    public float pushMultiplier = 1f;

    /// <summary>The first free seat in array order, or null when every seat is taken.</summary>
    public ObstacleSeat? GetSeat()
    {
        for (int i = 0; i < seats.Length; i++)
            if (seats[i].IsFree) return seats[i];
        return null;
    }

    public bool HasFreeSeat() => GetSeat() != null;

    public int GetFilledSeatAmount()
    {
        int n = 0;
        for (int i = 0; i < seats.Length; i++)
            if (!seats[i].IsFree) n++;
        return n;
    }

    /// <summary>This frame's share of a push of strength 1.</summary>
    public float GetTime() => GameTime.deltaTime * pushMultiplier;
}
