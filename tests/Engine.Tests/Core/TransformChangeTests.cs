using System.Numerics;
using MosaicCrew.Engine.Core;

namespace MosaicCrew.Engine.Tests.Core;

public sealed class TransformChangeTests
{
    [Fact]
    public void An_unchanged_pose_written_again_marks_nothing_and_a_change_reaches_the_children()
    {
        var root = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child", root.Transform);
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        _ = child.Transform.Position;
        int rootCount = root.Transform.ChangeCount, childCount = child.Transform.ChangeCount;

        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        root.Transform.LocalScale = Vector3.One;
        root.Transform.SetLocalPositionAndRotation(new Vector3(1, 0, 0), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        Assert.Equal(rootCount, root.Transform.ChangeCount);
        Assert.Equal(childCount, child.Transform.ChangeCount);

        root.Transform.SetLocalPositionAndRotation(new Vector3(2, 0, 0), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        Assert.True(child.Transform.ChangeCount > childCount);
        Assert.Equal(2f, child.Transform.Position.X, 5);
    }
}
