using MosaicCrew.Engine.Core;

namespace MosaicCrew.Foundation;

public static class SceneExtension
{
    /// <summary>Destroys every child, last first. In a running scene they go at the end of the frame.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.ChildCount - 1; i >= 0; i--) DestroyInEdtiorOrRuntime(transform.GetChild(i).Owner);
    }

    /// <summary>The ordinary end-of-frame destroy in a scene. A template being built by the authoring code is
    /// taken off its parent at once, so the builder sees it gone straight away.</summary>
    public static void DestroyInEdtiorOrRuntime(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        if (obj.IsTemplate) obj.Transform.SetParent(null, false);
        obj.Destroy();
    }
}
