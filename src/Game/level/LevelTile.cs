using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Level;

/// <summary>One board tile: bound to the piece that belongs on it; pays when that piece is placed.</summary>
public sealed class LevelTile : Behaviour
{
    public enum EffectType { Scale = 0, Jump = 1 }

    /// <summary>Settings of one tile effect (chosen by position in <see cref="effectHelpers"/>).</summary>
    public sealed class EffectHelper
    {
        public EffectType effectType;
        public float duration = 0.25f;
        public Ease easeIn = Ease.OutQuad;
        public Ease easeOut = Ease.OutQuad;
    }

    /// <summary>Element 0 drives the scale pulse, element 1 the jump.</summary>
    public EffectHelper[] effectHelpers = Array.Empty<EffectHelper>();

    [RuntimeState] public LevelPuzzle? puzzleRequested;
    [RuntimeState] public bool isCompleted;

    public void Initialize(Color pixelColor)
    {
        puzzleRequested = LevelPuzzlesManager.instance!.RequestPuzzle(pixelColor);
        puzzleRequested.levelTile = this;
    }

    public void OnPuzzlePlaced(float moneyEarn)
    {
        if (moneyEarn > 0f)
        {
            PlayerWallet.instance!.AddMoney(moneyEarn);
            LevelTilesManager.instance!.moneyEarned += moneyEarn;
            FloatingTextManager.instance!.CreateFloatingCoin(Transform.Position, moneyEarn);
            AudioManager.instance!.Play(AudioKey.Puzzle_Place);
        }
        LevelTilesManager.instance!.OnPuzzlePlaced(this, moneyEarn > 0f);
        isCompleted = true;
        ShowHint(colourMarks: false);
    }

    /// <summary>
    /// What the tile shows of the piece it wants: its colour mark with colour marks on, the plain hint square
    /// otherwise. A laid piece stands over the whole middle of the tile, both inside it, so neither draws.
    /// </summary>
    public void ShowHint(bool colourMarks)
    {
        GetComponent<ColourMark>()?.Show(colourMarks && !isCompleted);
        Transform.Find(ColourMarksSwitch.HINT_SQUARE)?.Owner.SetActive(!colourMarks && !isCompleted);
    }

    public void PlayEffect(EffectType effectType, float delay)
    {
        switch (effectType)
        {
            case EffectType.Jump: Jump(delay); break;
            case EffectType.Scale: Scale(delay); break;
        }
    }

    void Scale(float delay)
    {
        var h = effectHelpers[0];
        var s = Transform.LocalScale;
        Transform.ScaleTo(s * 1.5f, h.duration).WithDelay(delay).WithEase(h.easeIn);
        Transform.ScaleTo(s, h.duration).WithDelay(h.duration + delay).WithEase(h.easeOut);
    }

    /// <summary>How high the tiles hop in the winning wave; calm motion keeps it to a ripple.</summary>
    public const float JUMP_HEIGHT = 1f, CALM_JUMP_HEIGHT = 0.15f;

    void Jump(float delay)
    {
        var h = effectHelpers[1];
        Tween.Sequence()
            .AppendPause(delay)
            .Append(Transform.JumpTo(Transform.Position, SettingsManager.Calm ? CALM_JUMP_HEIGHT : JUMP_HEIGHT, 1, h.duration, false))
            .WithEase(h.easeIn)
            .WithTarget(Transform);
    }
}
