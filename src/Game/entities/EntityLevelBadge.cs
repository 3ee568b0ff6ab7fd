using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Entities;

/// <summary>
/// A merged worker's arrival: it pops up from small with a little overshoot, and its level shows over its
/// head in its own colour for a moment, then fades.
/// </summary>
public sealed class EntityLevelBadge : Behaviour
{
    public Entity? entity;
    public WorldText? label;

    public const float POP_TIME = 0.4f;
    public const float SHOWN_TIME = 1.6f;

    public void Show()
    {
        var e = entity;
        if (e?.entityStats == null) return;
        var root = e.Transform;
        root.KillTweens();
        bool calm = Global.SettingsManager.Calm;
        // Calm motion: no pop, the level label fades in instead.
        root.LocalScale = calm ? Vector3.One : new Vector3(0.25f);
        if (!calm) root.ScaleTo(Vector3.One, POP_TIME).WithEase(Ease.OutBack);
        if (label == null) return;
        Tween.KillTweensOf(label);
        label.text = "LVL." + (e.entityStats.entityLevel + 1);
        label.color = e.entityStats.entitySkinColor.WithAlpha(1f);
        label.Owner.SetActive(true);
        if (calm)
        {
            label.color = label.color.WithAlpha(0f);
            label.FadeAlphaTo(1f, POP_TIME);
        }
        var o = label.Owner;
        label.FadeAlphaTo(0f, 0.4f).WithDelay(SHOWN_TIME - 0.4f).OnComplete(() => { if (o.IsAlive) o.SetActive(false); });
    }
}
