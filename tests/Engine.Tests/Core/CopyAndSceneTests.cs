/*
 * Checks template copying, scene loading, object search and re-parenting against a fresh Runtime.
 * xUnit constructs the class anew for each test, so the constructor gives each one its own runtime
 * with scenes "One" and "Two" registered and "One" already loaded. Those scenes hold a single
 * root, "in-one" or "in-two", by which a test can tell which scene is present. The rethrow flag
 * and the probe journal are static and outlive a test, so the constructor sets the one and empties
 * the other.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Tests.Core;

public sealed class CopyAndSceneTests
{
    readonly Runtime rt;

    public CopyAndSceneTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Scenes.Register("One", s => SceneObject.Create("in-one"));
        rt.Scenes.Register("Two", s => SceneObject.Create("in-two"));
        rt.Scenes.LoadNow("One");
        Probe.Journal.Clear();
    }

    [Fact]
    public void Copy_remaps_references_inside_the_template_and_shares_those_outside()
    {
        var outside = SceneObject.CreateTemplate("outside");
        var outsideProbe = outside.AddComponent<Probe>();

        var root = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Probe>();
        var b = child.AddComponent<Probe>();
        // Four of a's links point inside the tree being copied (buddy, target, the first friend,
        // anything) and one friend points outside it, so a single copy shows both treatments, even
        // within one list.
        a.buddy = b; a.target = child; a.friends.Add(b); a.friends.Add(outsideProbe); a.anything = child.Transform;
        b.buddy = outsideProbe; b.target = outside;
        a.owned.Add("template-only");
        a.callback = () => { };

        // The position given here replaces the root's own, while the child keeps its local offset:
        // (10, 0, 0) + (1, 2, 3) gives the (11, 2, 3) checked below.
        var copy = SceneObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity, null);
        var ca = copy.GetComponent<Probe>()!;
        var cb = copy.Transform.GetChild(0).Owner.GetComponent<Probe>()!;

        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.buddy);
        Assert.Same(cb.Owner, ca.target);
        Assert.Same(cb.Owner.Transform, ca.anything);
        Assert.Equal(new[] { cb, outsideProbe }, ca.friends);
        Assert.NotSame(a.friends, ca.friends);
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Same(outsideProbe, cb.buddy);
        Assert.Same(outside, cb.target);
        Assert.Empty(ca.owned);     // readonly state starts fresh
        Assert.Null(ca.callback);   // listeners never travel with a copy
        Assert.Equal(new Vector3(11, 2, 3), cb.Transform.Position);
        Assert.True(a.IsAlive && root.IsTemplate && !copy.IsTemplate);
    }

    [Fact]
    public void Loading_replaces_every_scene_but_the_persistent_one_at_the_end_of_the_frame()
    {
        var keep = SceneObject.Create("keep");
        keep.MakePersistent();
        // Taken before the load, because the test needs a handle on the old root after its scene
        // has gone.
        var old = rt.Scenes.ActiveScene.FindRoot("in-one")!;

        Assert.True(rt.Scenes.Load("Two"));
        // Load merely accepts the request here. The old scene lives until the Step below finishes,
        // unlike LoadNow in the constructor, which has its effect at once.
        Assert.True(old.IsAlive);
        rt.Step(0.1f);

        Assert.False(old.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.Equal("Two", rt.Scenes.ActiveScene.Name);
        Assert.NotNull(rt.Scenes.ActiveScene.FindRoot("in-two"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_one_error_naming_it_and_keeps_the_current_scene()
    {
        using var log = new LogCapture();
        Assert.False(rt.Scenes.Load("Nowhere"));
        // A frame must pass before the scene is checked, since an accepted load would show its
        // effect only then.
        rt.Step(0.1f);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'"));
        Assert.Equal("One", rt.Scenes.ActiveScene.Name);
        Assert.NotNull(rt.Scenes.ActiveScene.FindRoot("in-one"));
    }

    [Fact]
    public void FindAll_returns_templates_and_inactive_objects_each_telling_its_scene()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        var hidden = SceneObject.Create("hidden");
        // Switched off before the probe is added, so the search has to find a behaviour whose
        // object was inactive from the start.
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();

        var all = rt.FindAll<Probe>();
        Assert.Equal(2, all.Count);
        // The indexes rely on the template's probe coming first. A template belongs to no scene,
        // hence null, while the inactive object still reports "One".
        Assert.Null(all[0].Owner.Scene);
        Assert.Equal("One", all[1].Owner.Scene!.Name);
    }

    [Fact]
    public void Parenting_with_and_without_keeping_the_world_pose()
    {
        var parent = SceneObject.Create("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2);
        var kept = SceneObject.Create("kept");
        kept.Transform.Position = new Vector3(1, 0, 0);
        // With true the world pose is kept: the object stays at (1, 0, 0) although its parent is
        // moved and turned.
        kept.Transform.SetParent(parent.Transform, true);
        AssertNear(new Vector3(1, 0, 0), kept.Transform.Position);

        var local = SceneObject.Create("local");
        local.Transform.Position = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, false);
        // With false the old pose is read as local. The quarter turn about y takes (1, 0, 0) to
        // (0, 0, -1), and adding the parent's (5, 0, 0) gives (5, 0, -1).
        AssertNear(new Vector3(5, 0, -1), local.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), local.Transform.Forward); // +z turned a quarter about y

        // The target differs from the position (5, 0, -1) in z alone, so forward must become +z in
        // world space despite the turned parent.
        local.Transform.LookAt(new Vector3(5, 0, 10));
        AssertNear(Vector3.UnitZ, local.Transform.Forward);
    }

    /// <summary>
    /// Compares by distance, because the sine and cosine behind a quarter turn leave small rounding
    /// errors.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
