using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Particles;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// Every drawn component of one runtime that is alive on an active object, kind by kind, kept up to date as
/// objects come, go, switch on and off: the frame gatherer reads these sets instead of walking the scenes.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly RendererSet renderers = new();
    public readonly DrawnSet<BlobShadow> shadows = new();
    public readonly DrawnSet<Trail> trails = new();
    public readonly DrawnSet<ParticleEffect> particles = new();
    public readonly DrawnSet<WorldText> texts = new();
    public readonly DrawnSet<Animator> animators = new();
    public readonly DrawnSet<DirectionalLight> lights = new();

    /// <summary>Puts the component in its set while it is alive on an active object and takes it out otherwise; true when it is in.</summary>
    public static bool Sync<T, TSet>(T c, Func<RenderRegistry, TSet> kind, bool leaving = false) where TSet : DrawnSet<T> where T : Component, IDrawn
    {
        // Asked of the object itself: a hook run during an activation may already have switched it back.
        bool wanted = !leaving && c.IsAlive && c.Owner.ActiveInHierarchy;
        ref var slot = ref c.Slot;
        if (wanted)
        {
            if (slot.set == null) kind(c.Owner.Scene!.Runtime.Drawables).Add(c);
        }
        else if (slot.set is DrawnSet<T> set) set.Remove(c);
        return wanted;
    }
}
