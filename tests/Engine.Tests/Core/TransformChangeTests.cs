/*
 * Checks how transforms report change: through ChangeCount, through an attached watcher, and
 * through the world values read afterwards. The tests build small trees of templates, write local
 * poses and compare the counts before and after. The first covers writes that change nothing, the
 * second a watcher whose branch is moved from one parent to another.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Tests.Physics;

namespace MosaicCrew.Engine.Tests.Core;

public sealed class TransformChangeTests
{
    // Objects, templates too, belong to the current runtime.
    readonly Runtime runtime = new();

    [Fact]
    public void An_unchanged_pose_written_again_marks_nothing_and_a_change_reaches_the_children()
    {
        var root = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child", root.Transform);
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        // Reading the world position first settles whatever is worked out on demand, so that the
        // counts noted next are a steady baseline.
        _ = child.Transform.Position;
        long rootCount = root.Transform.ChangeCount, childCount = child.Transform.ChangeCount;

        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        // The scale was not set before, so this writes the default value again and must count as
        // no change.
        root.Transform.LocalScale = Vector3.One;
        root.Transform.SetLocalPositionAndRotation(new Vector3(1, 0, 0), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        Assert.Equal(rootCount, root.Transform.ChangeCount);
        Assert.Equal(childCount, child.Transform.ChangeCount);

        root.Transform.SetLocalPositionAndRotation(new Vector3(2, 0, 0), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        // The child itself was not written to; its count rises because its parent's position went
        // from 1 to 2.
        Assert.True(child.Transform.ChangeCount > childCount);
        Assert.Equal(2f, child.Transform.Position.X, 5);
    }

    /// <summary>
    /// Counts the calls, so a test can tell one notification per move from none or several.
    /// </summary>
    sealed class CountingWatcher : ITransformWatcher
    {
        public int told;
        public void TransformMoved() => told++;
    }

    // A change stamps only the changed transform; watchers below it are still told, wherever they hang.
    [Fact]
    public void A_watcher_is_told_of_its_parents_moves_until_it_leaves_them_and_world_values_follow_every_change()
    {
        var a = SceneObject.CreateTemplate("a");
        var b = SceneObject.CreateTemplate("b");
        var mid = SceneObject.CreateTemplate("mid", a.Transform);
        var leaf = SceneObject.CreateTemplate("leaf", mid.Transform);
        var quiet = SceneObject.CreateTemplate("quiet", a.Transform);
        var watcher = new CountingWatcher();
        leaf.Transform.Watcher = watcher;
        mid.Transform.LocalScale = new Vector3(2f);
        leaf.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        _ = leaf.Transform.Position;
        // Setting up the poses may already have told the watcher, so counting starts from here.
        watcher.told = 0;

        a.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        a.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        quiet.Transform.LocalPosition = Vector3.One;
        // Two moves of a, the leaf's grandparent, give two calls. The move of quiet, in a
        // neighbouring branch, adds none.
        Assert.Equal(2, watcher.told);
        // The leaf's local x of 1 is doubled by mid's scale, and a's y of 6 is added: (2, 6, 0).
        Assert.Equal(new Vector3(2f, 6f, 0f), leaf.Transform.Position);

        mid.Transform.SetParent(b.Transform, false);
        int afterMove = watcher.told;
        // Changing the parent tells the watcher too. How often is left open, so later checks count
        // from afterMove.
        Assert.True(afterMove > 2);
        a.Transform.LocalPosition = Vector3.Zero;
        // The branch no longer hangs under a, so moving a must not reach the watcher.
        Assert.Equal(afterMove, watcher.told);
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f);
        Assert.Equal(afterMove + 1, watcher.told);
        var expected = Vector3.Transform(new Vector3(2f, 0f, 0f), b.Transform.LocalRotation);
        Assert.Equal(expected, leaf.Transform.Position, new Vec3Near(1e-5f));
        // Row-vector order: mid's own scale is applied first, then b's rotation. Neither has a
        // position at this point, so no translation is needed.
        Assert.Equal(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(b.Transform.LocalRotation), mid.Transform.LocalToWorld);

        leaf.Transform.Watcher = null;
        b.Transform.LocalPosition = Vector3.One;
        // With the watcher removed the count stands still, yet the next check shows that the
        // leaf's world position follows b all the same.
        Assert.Equal(afterMove + 1, watcher.told);
        Assert.Equal(expected + Vector3.One, leaf.Transform.Position, new Vec3Near(1e-5f));
    }
}
