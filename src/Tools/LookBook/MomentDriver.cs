using MosaicCrew.Engine.Core;
using MosaicCrew.Entities;
using MosaicCrew.Level;
using MosaicCrew.Player;

namespace MosaicCrew.Tools.LookBook;

/// <summary>What a moment's script can do: play frames (drawn or not) and reach into the running level.</summary>
public sealed class MomentDriver
{
    public const float FRAME = 1f / 60f;

    readonly IPictureWindow window;

    internal MomentDriver(Runtime runtime, IPictureWindow window)
    {
        Runtime = runtime;
        this.window = window;
    }

    public Runtime Runtime { get; }

    /// <summary>Frames of play without drawing (fast).</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FRAME);
    }

    /// <summary>Frames of play, each drawn, so poses, particles and trails are live in the picture.</summary>
    public void Show(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(FRAME);
            window.Draw(Runtime);
        }
    }

    /// <summary>Plays undrawn frames until the condition holds; false when it never did within the frames given.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Runtime.Step(FRAME);
        }
        return done();
    }

    public EntitiesManager Entities => EntitiesManager.instance ?? throw new InvalidOperationException("The level has not started.");

    public IReadOnlyList<Entity> Workers => Entities.GetEntities(EntityType.Worker);

    /// <summary>Adds working workers of a level at their idle spots, as a restored level would.</summary>
    public void AddWorkers(int count, int level = 0)
    {
        for (int i = 0; i < count; i++) Entities.CreateEntity(EntityType.Worker, level, false, true).OnStart();
    }

    public void GiveMoney(float amount) => PlayerWallet.instance!.AddMoney(amount);

    public void TakeAllMoney()
    {
        var wallet = PlayerWallet.instance!;
        wallet.ModifyMoney(-wallet.GetMoney());
    }

    /// <summary>Every still-locked colour opened, as the game does at a level start.</summary>
    public void UnlockEverything()
    {
        var puzzles = LevelPuzzlesManager.instance!;
        while (puzzles.LockedColorsAmount() > 0) puzzles.UnlockRandomColor(false);
    }

    /// <summary>Puts the field pieces of the open colours on their tiles, each paying <paramref name="pay"/>; the last one wins the level.</summary>
    public void PlaceOpenPieces(float pay)
    {
        var puzzles = LevelPuzzlesManager.instance!;
        foreach (var group in puzzles.currentPuzzleParents)
        {
            if (group.isLocked) continue;
            foreach (var piece in group.currentPuzzles)
                if (piece.IsAlive && piece.levelTile is { isCompleted: false } && piece.Transform.Parent == group.Transform)
                {
                    puzzles.RemoveLevelPuzzle(piece);
                    piece.OnPlace(pay);
                }
        }
    }

    public T Find<T>() where T : class
    {
        var all = Runtime.FindAll<T>();
        foreach (var c in all)
            if (c is Component { IsAlive: true } comp && comp.Owner.Scene != null) return c;
        throw new InvalidOperationException($"No {typeof(T).Name} in the level.");
    }
}
