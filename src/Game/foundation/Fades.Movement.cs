using System.Collections;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

/// <summary>Routines that move a transform: along points, along a jump arc, or towards a point. Each stops
/// quietly, without completing, if the moved object is destroyed.</summary>
public static partial class Fades
{
    /// <summary>Walks the path point to point; each leg lasts duration / number of points and is shaped by
    /// the curve. No snap at the end beyond where the curve reached.</summary>
    public static IEnumerator MoveAlongPath(Transform target, Vector3[] path, float duration, AnimationCurve curve, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        Required(curve);
        if (path.Length > 0)
        {
            float leg = duration / path.Length;
            var from = path[0];
            for (int i = 1; i < path.Length; i++)
            {
                var to = path[i];
                float elapsed = 0f;
                while (elapsed < leg)
                {
                    float t = Clamp01(curve.Evaluate(elapsed / leg));
                    elapsed += GameTime.deltaTime;
                    if (!target.Owner.IsAlive) yield break;
                    target.Position = from + (to - from) * t;
                    yield return null;
                }
                from = to;
            }
        }
        onComplete?.Invoke();
    }

    /// <summary>Hops along a curve of <paramref name="nodes"/> points from where the transform is to
    /// <paramref name="endPosition"/> + <paramref name="endOffset"/>, one point per frame from the next frame on.</summary>
    public static IEnumerator JumpEffect(Transform transform, Vector3 endPosition, Vector3 endOffset, Vector3 midOffset, int nodes, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var a = transform.Position;
        var c = endPosition + endOffset;
        var path = MathExtension.CreatePath(a, JumpTop(a, c, midOffset), c, nodes);
        yield return null;
        for (int i = 0; i < path.Length; i++)
        {
            if (!transform.Owner.IsAlive) yield break;
            transform.Position = path[i];
            if (i == path.Length - 1) break;
            yield return null;
        }
        onComplete?.Invoke();
    }

    /// <summary>As the other form, but the arc is redrawn every frame towards where <paramref name="endTransform"/>
    /// is now, so the hop follows a moving target (or its last place if it is destroyed).</summary>
    public static IEnumerator JumpEffect(Transform transform, Transform endTransform, Vector3 endOffset, Vector3 midOffset, int nodes, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(endTransform);
        var a = transform.Position;
        var end = endTransform.Position;
        yield return null;
        for (int i = 0; i < nodes; i++)
        {
            if (!transform.Owner.IsAlive) yield break;
            if (endTransform.Owner.IsAlive) end = endTransform.Position;
            var c = end + endOffset;
            transform.Position = MathExtension.PathPoint(a, JumpTop(a, c, midOffset), c, i, nodes);
            if (i == nodes - 1) break;
            yield return null;
        }
        onComplete?.Invoke();
    }

    static Vector3 JumpTop(Vector3 a, Vector3 c, Vector3 midOffset) => a + new Vector3(0f, c.Y, 0f) + midOffset;

    /// <summary>Moves at <paramref name="moveSpeed"/> units a second until it is within 0.02 of the end; it
    /// notices one frame after arriving.</summary>
    public static IEnumerator MoveTowards(Transform transform, Vector3 endValue, float moveSpeed, Action? onComplete) =>
        Approach(transform, endValue, moveSpeed, onComplete, false);

    /// <summary>As <see cref="MoveTowards"/>, turning before each step to look at the end point on the ground.</summary>
    public static IEnumerator MoveAndLook(Transform transform, Vector3 endValue, float moveSpeed, Action? onComplete) =>
        Approach(transform, endValue, moveSpeed, onComplete, true);

    static IEnumerator Approach(Transform transform, Vector3 endValue, float moveSpeed, Action? onComplete, bool look)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var lookPoint = new Vector3(endValue.X, 0f, endValue.Z);
        float distance = Vector3.Distance(transform.Position, endValue);
        while (true)
        {
            if (!transform.Owner.IsAlive) yield break;
            if (distance < 0.02f) { onComplete?.Invoke(); yield break; }
            var position = transform.Position;
            distance = Vector3.Distance(position, endValue);
            if (look) transform.LookAt(lookPoint);
            transform.Position = StepTowards(position, endValue, moveSpeed * GameTime.deltaTime);
            yield return null;
        }
    }

    static Vector3 StepTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var gap = to - from;
        float length = gap.Length();
        if (length <= maxStep || length == 0f) return to;
        return from + gap / length * maxStep;
    }
}
