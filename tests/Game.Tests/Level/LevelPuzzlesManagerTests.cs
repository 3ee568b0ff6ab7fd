/*
 * Checks how the puzzles manager keeps locked and unlocked colours, prices the next colour and
 * offers pieces to a seeker. Abc starts a board with three colour groups, of which two tie for the
 * largest, and the tests read the manager's lists before and after unlocking, claiming and
 * dropping. Colours count as unlocked, and pieces as available, only once the board has started.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Imaging;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Level;
using static MosaicCrew.Tests.Level.BoardFixture;

namespace MosaicCrew.Tests.Level;

public class LevelPuzzlesManagerTests
{
    // A: 4 pieces, B: 3, C: 4, groups in that order.
    static BoardFixture Abc(bool unlockRandom, params int[] unlocked) =>
        new BoardFixture(PixelImage.FromRows(new[] { Red, Red, Red, Red, Green, Green, Green, Blue, Blue, Blue, Blue }),
            scene: s => { s.unlocked = unlocked.ToList(); s.unlockRandom = unlockRandom; }).Start();

    [Fact]
    public void Scene_order_decides_locks_and_a_purchase_takes_the_later_of_two_largest()
    {
        // Index 1 is green, so red and blue stay locked, in the order of the groups.
        var f = Abc(false, 1);
        Assert.Equal(new[] { Red, Blue }, f.Puzzles.lockedColors);
        Assert.Equal(new[] { Green }, f.Puzzles.unlockedColors);
        Assert.Equal(f.Group(Green).currentPuzzles, f.Puzzles.availablePuzzles);
        Assert.True(f.Group(Red).isLocked);

        // Red and blue both have 4 pieces; the later one, blue, is taken. The pieces on offer grow
        // from 3 to 3 + 4 = 7.
        f.Puzzles.UnlockRandomColor(false);
        Assert.Equal(new[] { Red }, f.Puzzles.lockedColors);
        Assert.Equal(new[] { Green, Blue }, f.Puzzles.unlockedColors);
        Assert.Equal(7, f.Puzzles.LevelPuzzleLeft());
        Assert.False(f.Group(Blue).isLocked);
    }

    [Fact]
    public void Unlock_random_at_the_start_adds_the_largest_locked_colour()
    {
        // Green is opened by the list and blue by the extra unlock at the start, which settles the
        // tie in the same way as a purchase.
        var f = Abc(true, 1);
        Assert.Equal(new[] { Red }, f.Puzzles.lockedColors);
        Assert.Equal(new[] { Green, Blue }, f.Puzzles.unlockedColors);
    }

    [Theory]
    [InlineData(new int[0], 5f, 10f)]
    [InlineData(new[] { 1 }, 10f, 15f)]
    public void The_next_colour_costs_one_more_step_per_unlocked_colour(int[] unlocked, float first, float second)
    {
        var f = Abc(false, unlocked);
        // The cost is 5 times one more than the number of unlocked colours: 5 with none, 10 with
        // one, 15 with two.
        Assert.Equal(first, f.Puzzles.GetUnlockColorCost());
        f.Puzzles.UnlockRandomColor(false);
        Assert.Equal(second, f.Puzzles.GetUnlockColorCost());
        Assert.False(f.Puzzles.CanAfford());
        // Exactly the price is added to an empty wallet, so having just enough must count as
        // affordable.
        f.Wallet.AddMoney(second);
        Assert.True(f.Puzzles.CanAfford());
    }

    [Fact]
    public void Before_the_start_nothing_is_counted_and_nothing_is_found()
    {
        // Start is left out on purpose: no colour is unlocked yet, which gives the lowest price of
        // 5, and no piece is on offer even to a seeker standing on one.
        var f = new BoardFixture(Row(Red));
        Assert.Equal(0, f.Puzzles.UnlockedColorsAmount());
        Assert.Equal(5f, f.Puzzles.GetUnlockColorCost());
        Assert.Null(f.Puzzles.CheckLevelPuzzle(f.Group(Red).Transform));
    }

    [Fact]
    public void The_nearest_available_piece_is_offered_until_claimed_and_again_once_dropped()
    {
        var f = Abc(false, 1);
        var seeker = SceneObject.Create("Worker");
        var pieces = f.Group(Green).currentPuzzles;
        // A small offset from the third piece makes it the nearest, so returning simply the first
        // of the list would fail.
        seeker.Transform.Position = pieces[2].Transform.Position + new Vector3(0.01f, 0f, 0f);
        Assert.Same(pieces[2], f.Puzzles.CheckLevelPuzzle(seeker.Transform));
        // Claiming shortens the available list but not the group's own, which is why the group can
        // be looped over here.
        foreach (var p in pieces) f.Puzzles.RemoveLevelPuzzle(p);
        Assert.Null(f.Puzzles.CheckLevelPuzzle(seeker.Transform));
        Assert.Equal(0, f.Puzzles.LevelPuzzleLeft());
        // Dropping puts the piece back on the available list, so it is found again although the
        // seeker stands nearer to a claimed one.
        f.Puzzles.OnDropLevelPuzzle(pieces[0]);
        Assert.Same(pieces[0], f.Puzzles.CheckLevelPuzzle(seeker.Transform));
        Assert.True(f.Puzzles.IsUnlocked(Green));
        Assert.False(f.Puzzles.IsUnlocked(Red));
    }
}
