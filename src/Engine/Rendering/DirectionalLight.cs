using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>Sunlight shining along the object's +z, with the scene's ambient light and blob-shadow darkness.</summary>
public sealed class DirectionalLight : Component, IDrawn
{
    public bool enabled = true;
    public Color color = new(1f, 0.97f, 0.92f, 1f);
    public float intensity = 0.75f;
    /// <summary>Light from above on surfaces facing up; the ground colour lights those facing down.</summary>
    public Color skyAmbient = new(0.5f, 0.53f, 0.6f, 1f);
    public Color groundAmbient = new(0.3f, 0.28f, 0.27f, 1f);
    /// <summary>How dark blob shadows are at their centre, 0..1.</summary>
    public float shadowStrength = 0.5f;

    [RuntimeState] DrawSlot drawSlot;
    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.lights);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.lights, leaving: true);

    /// <summary>The first enabled light on an active object of the current runtime's scenes, if any.</summary>
    public static DirectionalLight? Find(List<Scene> scenes)
    {
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var light = Search(roots[i].Transform);
                if (light != null) return light;
            }
        }
        return null;
    }

    static DirectionalLight? Search(Transform t)
    {
        if (!t.Owner.ActiveInHierarchy) return null;
        var l = t.Owner.GetComponent<DirectionalLight>();
        if (l != null && l.enabled) return l;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }
}
