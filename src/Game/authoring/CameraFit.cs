using System.Numerics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>
/// The part of a portrait screen the world is watched through: between the top bar and the upgrade panels,
/// as shares of the screen's height (0 at the bottom, 1 at the top), with a little margin at the sides.
/// </summary>
public readonly record struct SafeArea(float bottom, float top, float side)
{
    /// <summary>The gameplay screen's: the panels (and their press pop) below, the money and stage pills above.</summary>
    public static readonly SafeArea Gameplay = new(0.215f, 0.905f, 0.035f);

    /// <summary>The same rectangle in clip space, y from -1 at the bottom to 1 at the top.</summary>
    public float ClipBottom => bottom * 2f - 1f;
    public float ClipTop => top * 2f - 1f;
    public float ClipSide => 1f - side * 2f;
}

/// <summary>
/// Camera limits fitted to a level. The zoom is the camera's distance behind the pivot (negative): the
/// first value of <see cref="zoomClamp"/> is the overview that shows the whole play area from the board's
/// centre, the second the closest view. The pan limits hold the pivot where the play area stays inside the
/// safe area: <see cref="minMaxWidth"/> and <see cref="minMaxHeight"/> at the overview, the near pair at the
/// closest zoom; the rig interpolates between them. The start view (<see cref="startZoom"/>,
/// <see cref="startPivot"/>) fills the safe area's width with the board and keeps the piles in sight.
/// </summary>
public readonly record struct CameraFit(Vector2 minMaxWidth, Vector2 minMaxHeight, Vector2 zoomClamp, float startZoom,
    float[] panZooms, Vector4[] panLimits, Vector3 startPivot)
{
    /// <summary>Zooms between the overview and the closest view at which the pan limits are worked out.</summary>
    const int PAN_SAMPLES = 40;

    /// <summary>The closest view, in world units behind the pivot: a worker fills about a quarter of the screen's height.</summary>
    public const float NEAREST = 7f;

    /// <summary>Heights of what stands on the ground (padlocks, workers) that must stay in view.</summary>
    const float TALLEST = 1.8f;

    /// <summary>Share of the safe area's width the board takes in the start view.</summary>
    public const float BOARD_WIDTH_SHARE = 0.9f;

    /// <summary>
    /// For a rig whose pivot looks down at <paramref name="pitchDegrees"/> below the horizon with a camera of
    /// the given vertical field of view and aspect (width / height), using the same matrices as the renderer.
    /// </summary>
    public static CameraFit For(LevelLayout layout, float verticalFovDegrees, float pitchDegrees, float aspect) =>
        For(layout, verticalFovDegrees, pitchDegrees, aspect, SafeArea.Gameplay);

    public static CameraFit For(LevelLayout layout, float verticalFovDegrees, float pitchDegrees, float aspect, SafeArea safe)
    {
        var view = new View(Angles.Euler(pitchDegrees, 0f, 0f), Camera.Perspective(verticalFovDegrees, aspect, 0.3f, 1000f), safe);
        var (watchedMin, watchedMax) = WatchedArea(layout);
        var play = new Box(watchedMin, watchedMax, TALLEST);
        var (boardMin, boardMax) = BoardArea(layout);
        var board = new Box(boardMin, boardMax, 0f);

        // The overview: everything from the board's centre, inside the safe area.
        float far = Search(d => view.Fits(play, Vector2.Zero, d, 1f));
        float near = MathF.Min(NEAREST, far);

        // The start: the board as wide as the safe area allows, with the piles before and behind it, the crew
        // and the cannon in view, centred in the safe area. Piles beside the board may reach past the sides:
        // a drag brings them in.
        float boardDistance = Search(d => view.FitsWidth(board, new Vector2(board.Centre.X, view.CentreZ(play, board.Centre.X, d)), d, BOARD_WIDTH_SHARE));
        float depthDistance = Search(d => view.FitsHeight(play, new Vector2(board.Centre.X, view.CentreZ(play, board.Centre.X, d)), d));
        float start = Math.Clamp(MathF.Max(boardDistance, depthDistance), near, far);
        var startPivot = new Vector3(board.Centre.X, 0f, view.CentreZ(play, board.Centre.X, start));

        var zooms = new float[PAN_SAMPLES];
        var limits = new Vector4[PAN_SAMPLES];
        for (int i = 0; i < PAN_SAMPLES; i++)
        {
            float d = far + (near - far) * i / (PAN_SAMPLES - 1f);
            var (x, z) = view.PanLimits(play, d);
            zooms[i] = -d;
            limits[i] = new Vector4(x.X, x.Y, z.X, z.Y);
        }
        return new CameraFit(new Vector2(limits[0].X, limits[0].Y), new Vector2(limits[0].Z, limits[0].W), new Vector2(-far, -near), -start, zooms, limits, startPivot);
    }

    /// <summary>Everything the view keeps in sight: the play area, and the cannon beyond its far edge.</summary>
    public static (Vector2 min, Vector2 max) WatchedArea(LevelLayout layout)
    {
        var cannon = CannonBuilder.DefaultPosition(layout.playMin, layout.playMax);
        return (layout.playMin, Vector2.Max(layout.playMax, new Vector2(cannon.X, cannon.Z + 1f)));
    }

    /// <summary>The board as the player sees it, with its frame.</summary>
    public static (Vector2 min, Vector2 max) BoardArea(LevelLayout layout) => (layout.boardMin - new Vector2(0.5f), layout.boardMax + new Vector2(0.5f));

    /// <summary>Whether every corner of the rectangle (on the ground and at the tallest height) is inside the safe area from this view.</summary>
    public static bool Shows(Vector2 min, Vector2 max, Vector2 pivot, Quaternion rotation, Matrix4x4 projection, float distance, SafeArea safe) =>
        new View(rotation, projection, safe).Fits(new Box(min, max, TALLEST), pivot, distance, 1f);

    // The smallest distance that passes the test, found by halving (the view widens with distance).
    static float Search(Func<float, bool> fits)
    {
        float lo = 1f, hi = 2000f;
        if (fits(lo)) return lo;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (fits(mid)) hi = mid; else lo = mid;
        }
        return hi;
    }

    readonly record struct Box(Vector2 min, Vector2 max, float height)
    {
        public Vector2 Centre => (min + max) * 0.5f;
    }

    /// <summary>The rig's view at any pivot and distance, and where boxes fall in clip space.</summary>
    readonly struct View(Quaternion rotation, Matrix4x4 projection, SafeArea safe)
    {
        /// <summary>The box's extent in clip space (x min, x max, y min, y max); false when a corner is behind the camera.</summary>
        bool Extent(in Box box, Vector2 pivot, float distance, out Vector4 extent)
        {
            var position = new Vector3(pivot.X, 0f, pivot.Y) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            var viewProjection = Camera.ViewFrom(position, rotation) * projection;
            extent = new Vector4(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector4((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? 0f : box.height, (i & 4) == 0 ? box.min.Y : box.max.Y, 1f);
                var clip = Vector4.Transform(corner, viewProjection);
                if (clip.W <= 0.01f) return false;
                float x = clip.X / clip.W, y = clip.Y / clip.W;
                extent = new Vector4(MathF.Min(extent.X, x), MathF.Max(extent.Y, x), MathF.Min(extent.Z, y), MathF.Max(extent.W, y));
            }
            return true;
        }

        public bool FitsWidth(in Box box, Vector2 pivot, float distance, float share) =>
            Extent(box, pivot, distance, out var e) && MathF.Max(-e.X, e.Y) <= safe.ClipSide * share;

        public bool FitsHeight(in Box box, Vector2 pivot, float distance) =>
            Extent(box, pivot, distance, out var e) && e.Z >= safe.ClipBottom && e.W <= safe.ClipTop;

        public bool Fits(in Box box, Vector2 pivot, float distance, float share) =>
            FitsWidth(box, pivot, distance, share) && FitsHeight(box, pivot, distance);

        /// <summary>The pivot z at which the box's picture sits in the middle of the safe area's height.</summary>
        public float CentreZ(in Box box, float pivotX, float distance)
        {
            float target = (safe.ClipBottom + safe.ClipTop) * 0.5f;
            var view = this;
            var b = box;
            return Solve(z => view.Extent(b, new Vector2(pivotX, z), distance, out var e) ? (e.Z + e.W) * 0.5f : -10f, target, box.min.Y - distance * 2f, box.max.Y + distance * 2f);
        }

        /// <summary>
        /// The pivot's range on x and z at this distance: the play area may slide until its edge meets the safe
        /// area's edge (when it is larger than the view) or until its far side does (when it is smaller). The
        /// safe area's edges are taken where they meet the ground through the middle of the view.
        /// </summary>
        public (Vector2 x, Vector2 z) PanLimits(in Box box, float distance)
        {
            float middle = (safe.ClipBottom + safe.ClipTop) * 0.5f;
            float half = MathF.Abs(Ground(safe.ClipSide, middle, distance).X);
            float below = Ground(0f, safe.ClipBottom, distance).Z;
            float above = Ground(0f, safe.ClipTop, distance).Z;
            float leftAtSide = box.min.X + half, rightAtSide = box.max.X - half;
            float nearAtBottom = box.min.Y - below, farAtTop = box.max.Y - above;
            var x = new Vector2(MathF.Min(leftAtSide, rightAtSide), MathF.Max(leftAtSide, rightAtSide));
            var z = new Vector2(MathF.Min(nearAtBottom, farAtTop), MathF.Max(nearAtBottom, farAtTop));

            // A play area smaller than the view on an axis may slide only until its far side meets the safe
            // edge; perspective widens its near side, so that is found on its picture, not on the ground.
            var centre = new Vector2(box.Centre.X, CentreZ(box, box.Centre.X, distance));
            var view = this;
            var b = box;
            if (Extent(box, centre, distance, out var wide) && wide.Y - wide.X <= safe.ClipSide * 2f)
            {
                float span = box.max.X - box.min.X + distance;
                x = new Vector2(
                    Solve(px => view.Extent(b, new Vector2(px, centre.Y), distance, out var e) ? e.Y : -10f, safe.ClipSide, centre.X - span, centre.X),
                    Solve(px => view.Extent(b, new Vector2(px, centre.Y), distance, out var e) ? e.X : -10f, -safe.ClipSide, centre.X, centre.X + span));
            }
            if (Extent(box, centre, distance, out var whole) && whole.W - whole.Z <= safe.ClipTop - safe.ClipBottom)
            {
                float span = box.max.Y - box.min.Y + distance;
                z = new Vector2(
                    Solve(pz => view.Extent(b, new Vector2(centre.X, pz), distance, out var e) ? e.W : -10f, safe.ClipTop, centre.Y - span, centre.Y),
                    Solve(pz => view.Extent(b, new Vector2(centre.X, pz), distance, out var e) ? e.Z : -10f, safe.ClipBottom, centre.Y, centre.Y + span));
            }
            return (x, z);
        }

        /// <summary>Where the ray through a clip-space point meets the ground, relative to a pivot at the origin.</summary>
        Vector3 Ground(float clipX, float clipY, float distance)
        {
            var position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            Matrix4x4.Invert(Camera.ViewFrom(position, rotation) * projection, out var inverse);
            var a = Vector4.Transform(new Vector4(clipX, clipY, 0.5f, 1f), inverse);
            var from = position;
            var dir = new Vector3(a.X, a.Y, a.Z) / a.W - position;
            // A ray that never comes down counts as meeting the ground far away.
            if (dir.Y > -1e-5f) return from + Vector3.Normalize(dir) * 1000f;
            return from + dir * (-from.Y / dir.Y);
        }

        /// <summary>The argument in [lo, hi] where a falling function meets the target, by halving.</summary>
        static float Solve(Func<float, float> falling, float target, float lo, float hi)
        {
            for (int i = 0; i < 50; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (falling(mid) > target) lo = mid; else hi = mid;
            }
            return (lo + hi) * 0.5f;
        }
    }
}
