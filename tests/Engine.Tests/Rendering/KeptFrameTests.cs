/*
 * Makes one named change to a small fixed scene between two gathers of the same RenderFrame and
 * checks the second against a WalkedFrame. The constructor builds the scene: a camera, a sun and a
 * holder whose group chooses between a sphere and a box. The test gathers once, lets Apply make
 * the change, steps the runtime and gathers again. It also compares a text summary from before and
 * after, so a case whose change does not show fails as well.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

/// <summary>
/// What the frame gatherer keeps of a renderer between frames (its place, the group ruling it, its batch)
/// goes stale with each kind of change below; the next frame must show the change as a fresh walk does.
/// </summary>
public sealed class KeptFrameTests
{
    /// <summary>
    /// The test framework builds a new instance for each case, so no change leaks into the next
    /// one.
    /// </summary>
    readonly Runtime rt;
    readonly SceneObject holder;
    readonly MeshRenderer part, far;
    readonly LodGroup group;

    public KeptFrameTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        SceneObject.Create("camera").AddComponent<Camera>();
        SceneObject.Create("sun").AddComponent<DirectionalLight>();
        // A sphere near and a box far off, chosen by the holder's group; the holder sits in view.
        holder = SceneObject.Create("holder");
        holder.Transform.Position = new Vector3(0, 0, 10);
        part = ShapeParts.Add(holder.Transform, "part", PrimitiveType.Sphere, new Material(), Vector3.Zero, Vector3.One);
        far = ShapeParts.Add(holder.Transform, "far", PrimitiveType.Cube, new Material(new Color(1, 0, 0)), Vector3.Zero, Vector3.One);
        group = holder.AddComponent<LodGroup>();
        group.SetLevels(new[] { part }, new[] { far });
        // The holder's share of the view height lies above 0.05, so the sphere shows at first.
        // Cases that raise the height to 0.9 put it below and bring up the box.
        group.switchHeights = new[] { 0.05f };
    }

    /// <summary>
    /// Switches its object off from inside the hook that runs as the object comes on, so the off
    /// call arrives before the on call has finished.
    /// </summary>
    sealed class SwitchesItselfOff : Behaviour
    {
        protected internal override void Activated() => Owner.SetActive(false);
    }

    /// <summary>
    /// Each text must match a case label in Apply to the letter, or Apply throws.
    /// </summary>
    [Theory]
    [InlineData("the holder moves away")]
    [InlineData("the part moves out of view")]
    [InlineData("the part gets a parent outside the group")]
    [InlineData("the group goes while the holder is switched off")]
    [InlineData("a standing-in group comes above")]
    [InlineData("the group's levels change")]
    [InlineData("the renderer is removed")]
    [InlineData("one of two renderers on the part is removed, then the part moves")]
    [InlineData("the holder is destroyed")]
    [InlineData("the colour turns clear")]
    [InlineData("the colour turns see-through")]
    [InlineData("the mesh changes")]
    [InlineData("a hook switches the object back off as it comes on")]
    [InlineData("the part is copied")]
    [InlineData("the light goes and another comes")]
    [InlineData("the sun's light switches off with a second one on it")]
    [InlineData("the level reloads with the holder kept")]
    public void A_change_after_the_first_frame_shows_in_the_next(string change)
    {
        var frame = new RenderFrame();
        frame.Gather(rt);
        new WalkedFrame(rt, frame).AssertSame(frame, "before");
        // Turned into text now, because the next Gather refills the same frame object and the old
        // content would be lost.
        var before = Summary(frame);

        Apply(change);
        // Destroying and reloading wait for the frame to end, so the step has to come before the
        // second gather.
        rt.Step(1f / 60f);
        frame.Gather(rt);
        new WalkedFrame(rt, frame).AssertSame(frame, change);
        // Without this a change that did nothing would pass, since both ways of gathering would
        // agree on the old picture.
        Assert.NotEqual(before, Summary(frame));
    }

    void Apply(string change)
    {
        switch (change)
        {
            case "the holder moves away": holder.Transform.Position = new Vector3(0, 0, 400); break;
            case "the part moves out of view": part.Transform.LocalPosition = new Vector3(0, 50, 0); break;
            case "the part gets a parent outside the group":
                group.switchHeights = new[] { 0.9f }; // the far level: only a part outside the group still shows as a sphere
                // Keeps its place in the world, so the sphere stays in view and only the group
                // ruling it changes.
                part.Transform.SetParent(SceneObject.Create("shelf").Transform, true);
                break;
            case "the group goes while the holder is switched off":
                group.switchHeights = new[] { 0.9f };
                // Gathers once with the box chosen, so that choice is in force before the holder
                // goes off. With the group removed nothing rules out either shape, and both must
                // show.
                rt.Step(1f / 60f);
                new RenderFrame().Gather(rt);
                holder.SetActive(false);
                holder.RemoveComponent(group);
                holder.SetActive(true);
                break;
            case "a standing-in group comes above":
            {
                var stack = SceneObject.Create("stack");
                var box = ShapeParts.Add(stack.Transform, "box", PrimitiveType.Cylinder, new Material(), Vector3.Zero, Vector3.One);
                var standIn = stack.AddComponent<LodGroup>();
                standIn.SetLevels(new[] { box });
                // Standing in from level 0 means at every distance, so the cylinder replaces the
                // sphere and box once the holder hangs below the stack.
                standIn.standInFromLevel = 0;
                holder.Transform.SetParent(stack.Transform, true);
                break;
            }
            // Swaps the two: the sphere now belongs to the far level and the box to the near one.
            case "the group's levels change": group.levelOf = new[] { 1, 0 }; break;
            case "the renderer is removed": part.Owner.RemoveComponent(part); break;
            case "one of two renderers on the part is removed, then the part moves":
            {
                // A gather follows the adding and another the removal, so each is taken in before
                // the move. The renderer left on the object must then still follow its transform.
                var second = part.Owner.AddComponent<MeshRenderer>();
                second.mesh = Mesh.Cylinder;
                rt.Step(1f / 60f);
                new RenderFrame().Gather(rt);
                part.Owner.RemoveComponent(part);
                rt.Step(1f / 60f);
                new RenderFrame().Gather(rt);
                part.Transform.LocalPosition = new Vector3(1, 0, 0);
                break;
            }
            case "the holder is destroyed": holder.Destroy(); break;
            // Reading material gives the part its own copy, so the renderer gets both another
            // material and another colour.
            case "the colour turns clear": part.material.color = Color.clear; break;
            case "the colour turns see-through": part.material.color = new Color(1, 1, 1, 0.5f); break;
            case "the mesh changes": part.mesh = Mesh.Cone; break;
            case "a hook switches the object back off as it comes on":
                holder.SetActive(false);
                holder.AddComponent<SwitchesItselfOff>();
                holder.SetActive(true);
                // Makes sure the hook really ran; otherwise the case would test a plain off and
                // on.
                Assert.False(holder.ActiveInHierarchy);
                break;
            // The copy is of the part alone, so it has no group above it and shows beside the
            // first sphere.
            case "the part is copied": SceneObject.Instantiate(part.Owner, new Vector3(1, 0, 10), Quaternion.Identity, null); break;
            case "the light goes and another comes":
                SceneObject.Destroy(Object("sun"));
                // The lamp is red so that the summary can tell it from the sun that went.
                SceneObject.Create("lamp").AddComponent<DirectionalLight>().color = new Color(1, 0, 0);
                break;
            case "the sun's light switches off with a second one on it":
                // An object lights the scene with its first light or not at all.
                var sun = Object("sun");
                sun.AddComponent<DirectionalLight>();
                // GetComponent returns the first light, so that one goes off while the second
                // stays on, and the scene must end up unlit.
                sun.GetComponent<DirectionalLight>()!.enabled = false;
                break;
            case "the level reloads with the holder kept":
                // Only the holder and its parts live through the reload. Camera and sun go, and
                // the level's empty builder makes no new ones.
                holder.MakePersistent();
                part.Transform.LocalPosition = new Vector3(1, 0, 0);
                rt.Scenes.Load("Level");
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Looks only among the roots of the first loaded scene, and throws with the name instead of
    /// passing on a null.
    /// </summary>
    SceneObject Object(string name) => rt.Scenes.Loaded[0].FindRoot(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Covers the light's colour, the culled value and each instance's mesh, transparency, position
    /// and colour. Rotation, scale and texture are left out, so a new case must alter something
    /// listed here to pass. Take(b.Count) skips entries of Instances beyond those in use.
    /// </summary>
    static string Summary(RenderFrame f) =>
        $"{f.Light?.color} {f.Culled} " + string.Join(" ", f.Batches.Select(b => $"{b.Mesh.Name}/{b.Transparent}:" +
            string.Join(",", b.Instances.Take(b.Count).Select(i => $"{i.model.Translation}{i.color}"))));
}
