using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>
/// Camera limits fitted to a level: the pan range of the rig's pivot on x and z, and the zoom range as the
/// camera's distance behind the pivot (negative; the first value is the overview that shows everything
/// from the board's centre, the second the closest view). <see cref="startZoom"/> shows the whole board.
/// </summary>
public readonly record struct CameraFit(Vector2 minMaxWidth, Vector2 minMaxHeight, Vector2 zoomClamp, float startZoom)
{
    /// <summary>Share of the screen's half extents that fitted points may use, so nothing touches the edge.</summary>
    const float SCREEN_MARGIN = 0.92f;

    /// <summary>The closest view, in world units behind the pivot.</summary>
    const float NEAREST = 8f;

    /// <summary>Heights of what stands on the ground (padlocks, workers) that must stay in view.</summary>
    const float TALLEST = 1.5f;

    /// <summary>
    /// For a rig whose pivot looks down at <paramref name="pitchDegrees"/> below the horizon with a camera of
    /// the given vertical field of view and aspect (width / height), using the same matrices as the renderer.
    /// </summary>
    public static CameraFit For(LevelLayout layout, float verticalFovDegrees, float pitchDegrees, float aspect)
    {
        var rotation = Angles.Euler(pitchDegrees, 0f, 0f);
        var projection = Camera.Perspective(verticalFovDegrees, aspect, 0.3f, 1000f);
        float far = Fit(layout.playMin, layout.playMax, Vector2.Zero, rotation, projection);
        var boardCentre = (layout.boardMin + layout.boardMax) * 0.5f;
        float start = Fit(layout.boardMin, layout.boardMax, boardCentre, rotation, projection);
        float near = MathF.Min(NEAREST, far);
        start = Math.Clamp(start, near, far);
        var half = (layout.playMax - layout.playMin) * 0.5f;
        var centre = (layout.playMax + layout.playMin) * 0.5f;
        return new CameraFit(new Vector2(centre.X - half.X * 0.6f, centre.X + half.X * 0.6f),
            new Vector2(centre.Y - half.Y * 0.6f, centre.Y + half.Y * 0.6f),
            new Vector2(-far, -near), -start);
    }

    /// <summary>Whether every corner of the rectangle (on the ground and at <see cref="TALLEST"/>) is on screen from this distance.</summary>
    public static bool Shows(Vector2 min, Vector2 max, Vector2 pivot, Quaternion rotation, Matrix4x4 projection, float distance)
    {
        var position = new Vector3(pivot.X, 0f, pivot.Y) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        var viewProjection = Camera.ViewFrom(position, rotation) * projection;
        Span<float> xs = stackalloc float[] { min.X, max.X };
        Span<float> zs = stackalloc float[] { min.Y, max.Y };
        Span<float> ys = stackalloc float[] { 0f, TALLEST };
        foreach (var x in xs)
            foreach (var y in ys)
                foreach (var z in zs)
                {
                    var clip = Vector4.Transform(new Vector4(x, y, z, 1f), viewProjection);
                    if (clip.W <= 0f) return false;
                    if (MathF.Abs(clip.X / clip.W) > SCREEN_MARGIN || MathF.Abs(clip.Y / clip.W) > SCREEN_MARGIN) return false;
                }
        return true;
    }

    // The smallest distance that shows the rectangle, found by halving (the view widens with distance).
    static float Fit(Vector2 min, Vector2 max, Vector2 pivot, Quaternion rotation, Matrix4x4 projection)
    {
        float lo = 1f, hi = 2000f;
        if (Shows(min, max, pivot, rotation, projection, lo)) return lo;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Shows(min, max, pivot, rotation, projection, mid)) hi = mid; else lo = mid;
        }
        return hi;
    }
}
