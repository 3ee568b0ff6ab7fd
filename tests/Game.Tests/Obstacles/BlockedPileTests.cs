/*
 * Runs workers against a pen whose only way in is a crate they have to push aside. The tests first
 * let the crate reach its destination, which opens the path on the navigation surface, and then
 * wait for the workers to fetch what lay behind it. Seats on the crate limit how many may push at
 * once.
 */
using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Entities;
using MosaicCrew.Tests.Entities;
using static MosaicCrew.Tests.Obstacles.ObstacleWorld;

namespace MosaicCrew.Tests.Obstacles;

/// <summary>A piece walled in by rocks with a crate for a door, on the real navigation surface.</summary>
public class BlockedPileTests
{
    static readonly Vector3 PieceAt = new(10f, 0f, 0f);
    static readonly Vector3 TileAt = new(-4f, 0f, 0f);

    /// <summary>
    /// The crate closes the near side at x = 8.25, two rocks at z = 1.4 and -1.4 close the flanks
    /// and one at x = 12.2 the back, around the piece at x = 10. Pushing moves the crate 3.6 along
    /// negative z, clear of the opening. Index 0 must stay the crate, since the tests take it as
    /// the door.
    /// </summary>
    static LevelObstacleData[] Pen() => new[]
    {
        Crate(new Vector3(8.25f, 0f, 0f), new Vector3(8.25f, 0f, -3.6f), seats: 2, size: new Vector3(1.5f, 1f, 2f)),
        Rock(new Vector3(10.95f, 0f, 1.4f), new Vector3(3.3f, 1f, 0.8f)),
        Rock(new Vector3(10.95f, 0f, -1.4f), new Vector3(3.3f, 1f, 0.8f)),
        Rock(new Vector3(12.2f, 0f, 0f), new Vector3(0.8f, 1f, 2f)),
    };

    [Fact]
    public void A_worker_pushes_the_door_open_and_then_fetches_the_walled_in_piece()
    {
        var w = new ObstacleWorld(2f, Pen());
        var door = w[0];
        var piece = w.World.AddPiece(PieceAt, TileAt);
        // The piece must be cut off while the grab point is not, or the worker would either skip
        // the push or never start it.
        Assert.False(w.Reachable(Vector3.Zero, PieceAt));
        Assert.True(w.Reachable(Vector3.Zero, Grab(door, 0)));
        Assert.Single(w.Manager.AvailableObstacles);

        var worker = w.World.Spawn(Vector3.Zero);
        var sequence = WorkerWorld.Record(worker);
        w.Until(() => door.HasArrived, 15f);

        Assert.True(w.Reachable(Vector3.Zero, PieceAt));
        // PUSH_OBSTACLES appears twice: the first entry takes a seat and sends the worker walking,
        // the second is the push itself at the grab point.
        Assert.Equal(new[] { EntityStateNames.IDLE, EntityStateNames.FIND_PUZZLE, EntityStateNames.PUSH_OBSTACLES, EntityStateNames.MOVE, EntityStateNames.PUSH_OBSTACLES },
            sequence.Take(5));
        Assert.False(w.Manager.CanPush());

        w.Until(() => piece.levelTile!.isCompleted, 20f);
        Assert.Contains(EntityStateNames.PICKUP, sequence);
        Assert.False(worker.mergeLocker.IsLocked());
        Assert.All(w.Manager.CurrentObstacles.Skip(1), rock => Assert.False(rock.HasArrived));
    }

    [Fact]
    public void Two_workers_share_the_door_and_a_third_waits_for_a_seat()
    {
        var w = new ObstacleWorld(1f, Pen());
        var door = w[0];
        w.World.AddPiece(PieceAt, TileAt);
        w.World.AddPiece(PieceAt + new Vector3(0.6f, 0f, 0.3f), TileAt);
        w.World.AddPiece(PieceAt + new Vector3(-0.6f, 0f, -0.3f), TileAt);
        var workers = new[] { new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f), new Vector3(-1f, 0f, 0f) }.Select(w.World.Spawn).ToArray();

        w.Until(() => door.obstacle!.GetFilledSeatAmount() == 2 && workers.Count(e => PushState(e).AtGrabPoint) == 2, 8f);
        // Single also proves that exactly one of the three got no seat.
        var idle = workers.Single(e => PushState(e).CurrentObstacle == null);
        Assert.NotEqual(EntityStateNames.PUSH_OBSTACLES, idle.brain!.CurrentState());
        Assert.False(w.Manager.CanPush());

        w.Until(() => door.HasArrived, 10f);
        w.Until(() => workers.All(e => Worker(e).inventorySlots.Count == 1), 10f);
    }

    static WorkerBrain Worker(Entity e) => WorkerWorld.Brain(e);
}
