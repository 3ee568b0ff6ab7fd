using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Level;

/// <summary>The pieces of one colour in the field, with the lock shown over them while the colour is locked.</summary>
public sealed class LevelPuzzleParent : Behaviour
{
    public bool isLocked = true;
    public List<LevelPuzzle> currentPuzzles = new();
    public int presetID;
    public SceneObject? lockGO;

    [RuntimeState] public int index;
    [RuntimeState] public Sequence shakeSequence;

    public void Initialize()
    {
        isLocked = true;
        currentPuzzles = new List<LevelPuzzle>();
    }

    public void SetLock(SceneObject lockGO) => this.lockGO = lockGO;

    public void Lock()
    {
        isLocked = true;
        foreach (var p in currentPuzzles) p.Lock();
        var lockObject = lockGO!;
        lockObject.SetActive(true);
        shakeSequence = Tween.Sequence()
            .AppendPause(1f)
            .Append(lockObject.Transform.ShakeScale(2f, 0.5f, 5, 90f, true, true))
            .AppendPause(0.5f)
            .WithLoops(-1, LoopMode.Restart)
            .WithTarget(lockObject.Transform);
    }

    public void Unlock()
    {
        isLocked = false;
        foreach (var p in currentPuzzles) p.Unlock();
        shakeSequence.Kill();
        var lockObject = lockGO!;
        lockObject.Transform.ScaleTo(Vector3.Zero, 1f)
            .WithEase(Ease.OutElastic)
            .OnComplete(() => lockObject.SetActive(false));
    }

    public LevelPuzzle GetPuzzle()
    {
        var p = currentPuzzles[index];
        index++;
        return p;
    }
}
