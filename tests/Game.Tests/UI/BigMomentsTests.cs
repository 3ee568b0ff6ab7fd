using System.Numerics;
using MosaicCrew.Engine.Physics;
using MosaicCrew.Entities;
using MosaicCrew.Level;
using MosaicCrew.Tests.Flow;
using MosaicCrew.UI;

namespace MosaicCrew.Tests.UI;

/// <summary>The moments a player watches for: guidance to the right panel, the unlock, the merge, the result cards.</summary>
public sealed class BigMomentsTests
{
    static PanelGuide Guide(FlowWorld w) => w.GameplayScreen.GetComponent<PanelGuide>()!;

    static bool HandShown(FlowWorld w) => Guide(w).hand!.Owner.ActiveSelf;

    /// <summary>The hand's fingertip, where the interface really draws it, lies over the panel.</summary>
    static bool HandOver(FlowWorld w, UpgradePanel panel)
    {
        // Headless, nothing draws: the layout is brought up to date by hand, and the guide follows it a frame later.
        Engine.UI.UiWorld.Of(w.Runtime).Refresh();
        w.Step(1);
        var box = panel.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var tip = Guide(w).hand!.ScreenRect;
        return tip.x >= box.x && tip.x <= box.xMax && tip.y >= box.y && tip.y <= box.yMax;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1280, 720)]   // wide: the canvas scales by height and the panels stand at the bottom centre
    public void The_guide_hand_taps_on_the_worker_panel_at_every_window_shape(int width, int height)
    {
        using var w = new FlowWorld(startMoney: 50f, colorCost: 20f);
        w.Runtime.Input.ScreenWidth = width;
        w.Runtime.Input.ScreenHeight = height;
        w.Step(3);
        Assert.True(HandShown(w));
        Assert.True(HandOver(w, w.Panel<EntityUpgradePanel>()));
    }

    [Fact]
    public void The_guide_points_at_the_worker_panel_on_the_first_level_and_at_the_colour_panel_when_the_crew_runs_dry()
    {
        using var w = new FlowWorld(startMoney: 50f, colorCost: 20f);
        w.Step(3);
        // The first level, one worker, a second one affordable: the worker panel pulses under the hand.
        Assert.True(HandShown(w));
        Assert.True(HandOver(w, w.Panel<EntityUpgradePanel>()));
        w.Step(10);
        Assert.NotEqual(Vector3.One, w.Panel<EntityUpgradePanel>().Transform.LocalScale);

        w.Panel<EntityUpgradePanel>().OnUpgrade(false);
        w.Step(2);
        Assert.False(HandShown(w));
        Assert.Equal(Vector3.One, w.Panel<EntityUpgradePanel>().Transform.LocalScale);

        // Every open piece laid and the next colour affordable: the colour panel's turn.
        w.FreezeWorkers();
        foreach (var group in w.Puzzles.currentPuzzleParents)
            if (!group.isLocked)
                foreach (var piece in group.currentPuzzles)
                    if (piece.levelTile is { isCompleted: false }) { w.Puzzles.RemoveLevelPuzzle(piece); piece.OnPlace(0f); }
        w.Wallet.AddMoney(100f);
        w.Step(2);
        Assert.True(HandShown(w));
        Assert.True(HandOver(w, w.Panel<ColorUpgradePanel>()));

        // Bought: the reason is gone and so is the guide.
        w.Panel<ColorUpgradePanel>().OnUpgrade(false);
        w.Step(2);
        Assert.False(HandShown(w));
    }

    [Fact]
    public void A_bought_colour_sends_its_padlock_off_and_makes_its_pile_hop()
    {
        using var w = new FlowWorld(startMoney: 50f, colorCost: 20f);
        w.Step(30);
        var green = w.Puzzles.currentPuzzleParents.Single(g => g.isLocked);
        w.Panel<ColorUpgradePanel>().OnUpgrade(false);
        Assert.Same(green, w.Puzzles.lastUnlocked);
        w.Step(2);
        Assert.All(green.currentPuzzles, p => Assert.True(p.rBody!.velocity.Y > 0.5f, "the pile hops"));
        Assert.True(green.lockGO!.ActiveSelf);
        w.Run(1.2f);
        Assert.False(green.lockGO!.ActiveSelf);
    }

    [Fact]
    public void A_merged_worker_shows_its_level_over_its_head_for_a_moment()
    {
        using var w = new FlowWorld(startMoney: 50f);
        for (int i = 0; i < 2; i++) w.Entities.CreateEntity(EntityType.Worker, 0, false, true).OnStart();
        w.Run(1f);
        EntitiesMergeSystem.instance!.Merge();
        Assert.True(w.Host.RunUntil(() => w.Workers.Any(e => e.entityStats!.entityLevel == 1), 20f));
        var merged = w.Workers.Single(e => e.entityStats!.entityLevel == 1);
        var label = merged.GetComponent<EntityLevelBadge>()!.label!;
        Assert.True(label.Owner.ActiveSelf);
        Assert.Equal("LVL.2", label.text);
        w.Run(EntityLevelBadge.SHOWN_TIME + 0.3f);
        Assert.False(label.Owner.ActiveSelf);
    }

    [Fact]
    public void The_victory_card_counts_up_to_what_the_placed_pieces_earned_and_lays_the_picture()
    {
        using var w = new FlowWorld(startMoney: 50f);
        w.FreezeWorkers();
        var grid = w.Tiles.GetGridTiles();
        foreach (var tile in grid)
        {
            if (tile == null) continue;
            var piece = tile.puzzleRequested!;
            if (!w.Puzzles.IsUnlocked(piece.PixelColor())) w.Puzzles.Unlock(piece.PixelColor());
            w.Puzzles.RemoveLevelPuzzle(piece);
            piece.OnPlace(4f);
        }
        Assert.Equal(5 * 4f, w.Tiles.moneyEarned);
        Assert.True(w.Host.RunUntil(() => w.Screens.currentScreen == ScreenType.Victory, 6f));
        var victory = w.Screens.GetScreen<VictoryScreen>(ScreenType.Victory)!;
        Assert.Equal(5, victory.pictureFrame!.Transform.ChildCount);
        w.Run(0.3f);
        Assert.NotEqual("+$20", victory.earnedText!.text);
        w.Run(VictoryScreen.COUNT_TIME + 0.5f);
        Assert.Equal("+$20", victory.earnedText!.text);
    }

    [Theory]
    [InlineData(0f, "$0")]
    [InlineData(7f, "$7")]
    [InlineData(39.996f, "$39.99")]   // short of the price by a fraction of a cent: never shown as the price itself
    public void The_defeat_card_names_the_colour_that_could_not_be_bought_and_its_price(float money, string shown)
    {
        // The start money differs from the balance at the defeat, which resets the wallet for the next try.
        using var w = new FlowWorld(startMoney: 55f, colorCost: 20f);
        w.FreezeWorkers();
        w.Wallet.UpdateMoney(money);
        foreach (var group in w.Puzzles.currentPuzzleParents)
            if (!group.isLocked)
                foreach (var piece in group.currentPuzzles) { w.Puzzles.RemoveLevelPuzzle(piece); piece.OnPlace(0f); }
        Assert.True(w.Host.RunUntil(() => w.Screens.currentScreen == ScreenType.Defeat, 10f));
        var defeat = w.Screens.GetScreen<DefeatScreen>(ScreenType.Defeat)!;
        // The second colour costs the base price once more for the one already open.
        Assert.Equal($"The green pieces cost $40; you have {shown}.", defeat.reasonText!.text);
        Assert.Equal(FlowWorld.Green, defeat.colorSwatch!.color);
    }
}
