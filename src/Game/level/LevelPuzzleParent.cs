/*
 * Keeps one colour group's pieces and runs the lock's look from locked to unlocked. Lock and
 * Unlock pass the change on to each piece and use the lock object, so SetLock has to come first.
 * While active, the group listens for settings changes to stop or restart the shake. GetPuzzle
 * hands the pieces out in list order.
 */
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

    readonly Action onSettingsChanged;

    public LevelPuzzleParent() => onSettingsChanged = OnSettingsChanged;

    protected override void Activated()
    {
        Global.SettingsManager.instance?.Listen(onSettingsChanged);
    }

    protected override void Deactivated()
    {
        Global.SettingsManager.instance?.Unlisten(onSettingsChanged);
    }

    /// <summary>
    /// Recolours only the pieces already in the list, so the group has to be filled first.
    /// </summary>
    public void Lock()
    {
        isLocked = true;
        foreach (var p in currentPuzzles) p.Lock();
        lockGO!.SetActive(true);
        StartShake();
    }

    // With calm motion the lock stands still; switching it on or off mid-level stops or restarts the shake.
    void OnSettingsChanged()
    {
        if (!isLocked || lockGO == null) return;
        shakeSequence.Kill();
        lockGO.Transform.KillTweens();
        // A shake killed midway leaves the lock distorted, so its resting scale is restored before
        // a new shake may start.
        lockGO.Transform.LocalScale = lockScale;
        StartShake();
    }

    [RuntimeState] Vector3 lockScale = Vector3.One;
    [RuntimeState] bool lockScaleKnown;

    void StartShake()
    {
        var lockObject = lockGO!;
        // Taken once, before the first shake and before the calm check, so the resting scale is
        // known even if no shake ever runs.
        if (!lockScaleKnown) { lockScale = lockObject.Transform.LocalScale; lockScaleKnown = true; }
        if (Global.SettingsManager.Calm) return;
        shakeSequence = Tween.Sequence()
            .AppendPause(1f)
            .Append(lockObject.Transform.ShakeScale(2f, 0.5f, 5, 90f, true, true))
            .AppendPause(0.5f)
            .WithLoops(-1, LoopMode.Restart)
            .WithTarget(lockObject.Transform);
    }

    public void Unlock()
    {
        // Cleared first, so a settings change during the fade or shrink returns early instead of
        // resetting the scale and shaking again.
        isLocked = false;
        // The lock's own fade below also takes 0.6 seconds, so pieces and lock change together.
        float colourFade = Global.SettingsManager.Calm ? LevelPuzzle.UNLOCK_FADE : 0f;
        foreach (var p in currentPuzzles) p.Unlock(colourFade);
        shakeSequence.Kill();
        var lockObject = lockGO!;
        if (Global.SettingsManager.Calm)
        {
            // A fade instead of the springy shrink.
            lockObject.Transform.KillTweens();
            if (lockScaleKnown) lockObject.Transform.LocalScale = lockScale;
            var renderers = lockObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true);
            for (int i = 0; i < renderers.Length; i++)
            {
                var fade = renderers[i].material.FadeAlphaTo(0f, 0.6f).WithEase(Ease.InOutSine);
                // The fades are equally long, so one callback is enough to hide the lock.
                if (i == 0) fade.OnComplete(() => lockObject.SetActive(false));
            }
            // Without a renderer no fade would run the callback, so the lock is hidden at once.
            if (renderers.Length == 0) lockObject.SetActive(false);
            return;
        }
        lockObject.Transform.ScaleTo(Vector3.Zero, 1f)
            .WithEase(Ease.OutElastic)
            .OnComplete(() => lockObject.SetActive(false));
    }

    /// <summary>
    /// Pieces stay in the list and only index moves on. With three pieces, starting at 0, the
    /// fourth call throws and leaves index at 3.
    /// </summary>
    public LevelPuzzle GetPuzzle()
    {
        var p = currentPuzzles[index];
        index++;
        return p;
    }
}
