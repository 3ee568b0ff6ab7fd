/*
 * Compares the supply's indexed answer with a plain GetClosest walk over the free list, after each
 * kind of change that could leave the index stale. A round applies one change, lets the host run
 * some frames and then asks from many probe points, so errors left by earlier rounds also surface.
 */
using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Foundation;
using MosaicCrew.Level;
using MosaicCrew.Tests.Entities;

namespace MosaicCrew.Tests.Level;

/// <summary>
/// The supply answers "the nearest free piece" from its filed cells; the answer must be exactly what a walk
/// over the free pieces in their order gives, whatever happened to the pieces in between.
/// </summary>
public sealed class SupplyIndexTests
{
    public static TheoryData<string> Changes => new() { "none", "taken and dropped", "knocked by hand", "thrown", "unlocked", "put in directly" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_nearest_free_piece_is_the_one_a_walk_over_the_supply_finds(string change)
    {
        using var level = new WorkerLevel("sailboat");
        var supply = level.Supply;
        // The fixed seed repeats the same changes and probes on each run, so a failure can be
        // replayed.
        var rng = new Random(11);
        var probe = MosaicCrew.Engine.Core.SceneObject.Create("Probe").Transform;
        for (int round = 0; round < 6; round++)
        {
            // Read once per round but walked again after the change and the steps, so the expected
            // answer follows the list as it stands then.
            var free = supply.availablePuzzles;
            switch (change)
            {
                case "taken and dropped":
                    for (int i = 0; i < 10 && free.Count > 0; i++)
                    {
                        var p = free[rng.Next(free.Count)];
                        supply.RemoveLevelPuzzle(p);
                        // Even turns drop the piece again at a new place and odd turns keep it
                        // out, so ten turns remove up to five pieces from the supply for good.
                        if (i % 2 == 0)
                        {
                            p.Transform.Position = new Vector3(rng.Next(-20, 20), 1.25f, rng.Next(-20, 20));
                            supply.OnDropLevelPuzzle(p);
                        }
                    }
                    break;
                case "knocked by hand":
                    // Positions are set straight on the transform, without telling the supply, so
                    // it has to notice the move by itself.
                    for (int i = 0; i < 10 && free.Count > 0; i++)
                        free[rng.Next(free.Count)].Transform.Position = new Vector3(rng.Next(-30, 30) + 0.5f, 0.1f, rng.Next(-30, 30) + 0.5f);
                    break;
                case "thrown":
                    for (int i = 0; i < 10 && free.Count > 0; i++)
                        free[rng.Next(free.Count)].rBody!.velocity = new Vector3(rng.Next(-8, 8), 4f, rng.Next(-8, 8));
                    break;
                case "unlocked":
                    if (supply.CanUnlockColor()) supply.UnlockRandomColor(false);
                    break;
                case "put in directly":
                    // When nothing is unavailable a free piece is taken out first; the count is
                    // then tested again before index 0 is read.
                    if (supply.unavailablePuzzles.Count == 0 && free.Count > 0) supply.RemoveLevelPuzzle(free[^1]);
                    if (supply.unavailablePuzzles.Count > 0)
                    {
                        var p = supply.unavailablePuzzles[0];
                        supply.unavailablePuzzles.RemoveAt(0);
                        free.Add(p);
                    }
                    break;
            }
            // The upper bound is exclusive, so between 1 and 19 frames pass.
            level.Host.Step(rng.Next(1, 20));
            for (int q = 0; q < 200; q++)
            {
                // Probes lie on a half-unit grid from -30 to 29.5. Such points can be equally far
                // from two pieces, and Assert.Same then demands the same choice as the walk.
                probe.Position = new Vector3(rng.Next(-60, 60) * 0.5f, 0f, rng.Next(-60, 60) * 0.5f);
                var expected = free.GetClosest(probe.Position);
                Assert.Same(expected, supply.CheckLevelPuzzle(probe));
            }
        }
    }
}
