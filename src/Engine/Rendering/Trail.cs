using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>One recorded point of a trail: where the object was, and when (game time).</summary>
public struct TrailPoint
{
    public Vector3 position;
    public float time;
}

/// <summary>
/// A ribbon left behind a moving object. While <see cref="emitting"/> it records a point whenever the object
/// has moved <see cref="minVertexDistance"/>; points fade from <see cref="startColor"/> to
/// <see cref="endColor"/> and vanish after <see cref="time"/> seconds. The host draws it facing the camera.
/// </summary>
public sealed class Trail : Behaviour, IDrawn
{
    public const int MaxPoints = 64;

    public bool emitting = true;
    /// <summary>Seconds a point lives.</summary>
    public float time = 0.4f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = Color.clear;
    public float minVertexDistance = 0.1f;

    // Oldest first; the head (current position) is drawn from the transform.
    readonly TrailPoint[] points = new TrailPoint[MaxPoints];
    [RuntimeState] int first;
    [RuntimeState] int count;

    [RuntimeState] DrawSlot drawSlot;
    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.trails);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.trails, leaving: true);

    public int PointCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public TrailPoint GetPoint(int index) => points[(first + index) % MaxPoints];


    public void Clear() { first = 0; count = 0; }

    protected internal override void Deactivated() => Clear();

    protected internal override void LateFrame()
    {
        // Nothing to age or add: skip reading the world position, which would clean the parent chain.
        if (!emitting && count == 0) return;
        Record(Transform.Position, GameTime.time);
    }

    /// <summary>Drops points older than the lifetime and adds the current position when emitting; public for tools and tests.</summary>
    public void Record(Vector3 position, float now)
    {
        while (count > 0 && now - points[first].time >= time)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }
        if (!emitting) return;
        if (count > 0)
        {
            var last = points[(first + count - 1) % MaxPoints];
            if (Vector3.DistanceSquared(last.position, position) < minVertexDistance * minVertexDistance) return;
        }
        if (count == MaxPoints) { first = (first + 1) % MaxPoints; count--; }
        points[(first + count) % MaxPoints] = new TrailPoint { position = position, time = now };
        count++;
    }

    /// <summary>Colour at a point's age as a share of the lifetime (0 new, 1 gone).</summary>
    public Color ColorAt(float ageShare) => Color.Lerp(startColor, endColor, ageShare);

    public float WidthAt(float ageShare) => startWidth + (endWidth - startWidth) * Math.Clamp(ageShare, 0f, 1f);
}
