using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Tweens;

namespace MosaicCrew.Engine.UI;

/// <summary>
/// Opacity and pointer response of an element and everything under it. Nested groups multiply their
/// alpha; a group that is not interactable or does not block pointers rules its whole subtree.
/// </summary>
public class CanvasGroup : Behaviour, IAlphaTarget
{
    public float alpha = 1f;
    /// <summary>Buttons under a non-interactable group ignore clicks.</summary>
    public bool interactable = true;
    /// <summary>When false, pointers pass through the subtree as if it were not there.</summary>
    public bool blocksRaycasts = true;

    public float TweenAlpha { get => alpha; set => alpha = value; }

    internal bool Counts => IsAlive && Enabled;

    /// <summary>Whether every enabled group on the object and above it lets its elements be used.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Counts && !g.interactable) return false;
        }
        return true;
    }
}
