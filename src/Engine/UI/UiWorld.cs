/*
 * Keeps one interface world per runtime and runs painting, hit testing and layout through one
 * generic walk. Canvases enter through Register and leave through Unregister; each walk sorts the
 * usable roots afresh, then descends with rectangle, pixel scale, opacity and raycast blocking
 * passed down by value. A struct visitor decides what happens at an element and holds the result.
 * Layout groups are arranged during the descent, so even a raycast can write to children's
 * RectTransforms.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.UI;

/// <summary>
/// The interface of one runtime: its active canvases, and the one walk over them that arranges layout
/// groups, paints and finds what lies under a point. Canvases are walked by sort order, each element
/// before its children, children in sibling order, so what is painted last is what a pointer hits first.
/// </summary>
public sealed class UiWorld
{
    /// <summary>
    /// Weak keys: an entry does not keep its runtime alive, although the world refers back to it.
    /// </summary>
    static readonly ConditionalWeakTable<Runtime, UiWorld> worlds = new();
    static UiWorld? last;

    readonly List<Canvas> canvases = new();
    /// <summary>
    /// Scratch for Walk, cleared at its start, so a visitor must not begin another walk on the same
    /// world.
    /// </summary>
    readonly List<Canvas> ordered = new();
    int registrations;

    UiWorld(Runtime runtime)
    {
        Runtime = runtime;
        Events = new EventSystem(this);
        runtime.AddInputHandler(Events);
    }

    public static UiWorld Of(Runtime runtime)
    {
        var cached = last;
        if (cached != null && cached.Runtime == runtime) return cached;
        cached = worlds.GetValue(runtime, static r => new UiWorld(r));
        last = cached;
        return cached;
    }

    public static UiWorld Current => Of(Runtime.Current);

    public Runtime Runtime { get; }
    public EventSystem Events { get; }

    /// <summary>Active canvases in the order they became active.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        // A canvas that leaves and registers again gets a higher number, so it then paints above
        // others of equal sort order.
        canvas.registrationOrder = ++registrations;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Refills <paramref name="list"/> with this frame's interface, in painting order.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        list.ScreenWidth = Runtime.Input.ScreenWidth;
        list.ScreenHeight = Runtime.Input.ScreenHeight;
        var painter = new Painter { list = list };
        Walk(ref painter);
    }

    /// <summary>The element of the topmost raycast target under <paramref name="point"/> (screen pixels), if any.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        var caster = new Caster { point = point };
        Walk(ref caster);
        return caster.hit;
    }

    /// <summary>Arranges every layout group now, so rectangles read afterwards are current.</summary>
    public void Refresh()
    {
        var arranger = new Arranger();
        Walk(ref arranger);
    }

    interface IVisitor
    {
        /// <summary>Returns whether to go on into the children.</summary>
        bool Visit(SceneObject o, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha, bool blocks);
    }

    /// <summary>
    /// Passed by ref so that what the struct gathers, such as the caster's hit, reaches the caller.
    /// </summary>
    void Walk<V>(ref V visitor) where V : struct, IVisitor
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            // Insertion from the back: sort orders 2, 0, 2 become 0, 2, 2, with the earlier
            // registered 2 first.
            int at = ordered.Count;
            while (at > 0 && Before(c, ordered[at - 1])) at--;
            ordered.Insert(at, c);
        }
        var input = Runtime.Input;
        var screen = new ScreenRect(0, 0, input.ScreenWidth, input.ScreenHeight);
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            float s = canvas.ComputeScaleFactor(screen.size);
            VisitNode(canvas.Owner, screen, new Vector2(s, s), 1f, true, ref visitor);
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.registrationOrder < b.registrationOrder);

    static void VisitNode<V>(SceneObject o, in ScreenRect rect, Vector2 ppu, float alpha, bool blocks, ref V visitor)
        where V : struct, IVisitor
    {
        // Groups are applied before the visit, so they affect the element's own graphics too: 0.5
        // inside 0.5 paints at 0.25. Of several enabled layout groups, the last one is used.
        LayoutGroup? layout = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g)
            {
                if (!g.Counts) continue;
                alpha *= Math.Clamp(g.alpha, 0f, 1f);
                blocks &= g.blocksRaycasts;
            }
            else if (comps[i] is LayoutGroup l && l.IsAlive && l.Enabled) layout = l;
        }
        // A refusal skips the layout as well as the children.
        if (!visitor.Visit(o, rect, ppu, alpha, blocks)) return;
        // Arrange works in reference units: 400 pixels at 2 per unit become 200. The check avoids
        // dividing by a zero scale.
        if (layout != null && ppu.X > 0f && ppu.Y > 0f)
            layout.Arrange(new Vector2(rect.width / ppu.X, rect.height / ppu.Y));

        // Must follow Arrange, since ComputeRect reads the anchors, offsets and sizes it writes.
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            // Without a RectTransform the child passes on its parent's rectangle and scale
            // unchanged.
            if (rt == null) VisitNode(child, rect, ppu, alpha, blocks, ref visitor);
            else VisitNode(child, rt.ComputeRect(rect, ppu), RectTransform.ContentScale(ppu, child.Transform), alpha, blocks, ref visitor);
        }
    }

    struct Painter : IVisitor
    {
        public UiDrawList list;

        public bool Visit(SceneObject o, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha, bool blocks)
        {
            // Opacity is only multiplied on the way down, so nothing below could become visible
            // again.
            if (alpha <= 0f) return false;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic g && g.IsActiveAndEnabled) g.Paint(list, rect, pixelsPerUnit, alpha);
            return true;
        }
    }

    struct Caster : IVisitor
    {
        public Vector2 point;
        public SceneObject? hit;

        public bool Visit(SceneObject o, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha, bool blocks)
        {
            // Once blocking is off, no descendant can turn it back on.
            if (!blocks) return false;
            if (!rect.Contains(point)) return true; // children may reach outside their parent
            var comps = o.Components;
            // Later visits overwrite the hit, which leaves the topmost element.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGraphic g && g.raycastTarget && g.IsActiveAndEnabled) { hit = o; break; }
            return true;
        }
    }

    struct Arranger : IVisitor
    {
        /// <summary>
        /// Goes on everywhere, so transparent branches are arranged too; VisitNode does the work.
        /// </summary>
        public bool Visit(SceneObject o, in ScreenRect rect, Vector2 pixelsPerUnit, float alpha, bool blocks) => true;
    }
}
