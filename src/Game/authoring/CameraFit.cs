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
/// <see cref="startPivot"/>) shows the board, its piles and the crew's waiting places, with the board as
/// wide as the safe area allows; <see cref="pitch"/> is the tilt that lets it. On boards so large that a
/// worker would be a speck there, it opens closer, on the open colour's piles with the board above them.
/// <see cref="openingIdleSpots"/> are the waiting places the start view shows.
/// </summary>
public readonly record struct CameraFit(Vector2 minMaxWidth, Vector2 minMaxHeight, Vector2 zoomClamp, float startZoom,
    float[] panZooms, Vector4[] panLimits, Vector3 startPivot, float pitch, Vector3[] openingIdleSpots)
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
    /// The tilts a level may be seen at, steepest first: a lower one shortens the piles before and behind
    /// the board on screen, so the board can be wider, but flattens the tiles.
    /// </summary>
    public const float STEEPEST = 40f, FLATTEST = 28f;

    /// <summary>The smallest a worker may look at the start, as a share of the screen's height (16 px of 960).</summary>
    public const float WORKER_SHARE = 16f / 960f;

    /// <summary>What the closer start of a large board aims for, a little above <see cref="WORKER_SHARE"/>.</summary>
    const float WORKER_SHARE_AIM = 18f / 960f;

    /// <summary>Half a worker's width around its feet.</summary>
    const float WORKER_RADIUS = 0.5f;

    /// <summary>The tilt and fit for a portrait screen of the given aspect (width / height): the steepest tilt that gives the board its width.</summary>
    public static CameraFit For(LevelLayout layout, float verticalFovDegrees, float aspect) =>
        For(layout, verticalFovDegrees, aspect, SafeArea.Gameplay);

    public static CameraFit For(LevelLayout layout, float verticalFovDegrees, float aspect, SafeArea safe)
    {
        float best = STEEPEST, bestShare = -1f;
        for (float pitch = STEEPEST; pitch >= FLATTEST - 1e-3f; pitch -= 1f)
        {
            float share = OpeningShare(layout, verticalFovDegrees, pitch, aspect, safe);
            if (share >= BOARD_WIDTH_SHARE - 1e-3f) { best = pitch; break; }
            if (share > bestShare + 1e-3f) { best = pitch; bestShare = share; }
        }
        return At(layout, verticalFovDegrees, best, aspect, safe, out _);
    }

    /// <summary>The board's share of the safe width in the whole-board opening at this tilt.</summary>
    static float OpeningShare(LevelLayout layout, float verticalFovDegrees, float pitchDegrees, float aspect, SafeArea safe)
    {
        var parts = new Parts(layout, verticalFovDegrees, pitchDegrees, aspect, safe);
        var (start, pivot) = parts.WholeStart();
        return parts.view.WidthShare(parts.board, parts.InsideLimits(pivot, start), start);
    }

    /// <summary>What a fit at one tilt works with: the view and the boxes it keeps in sight.</summary>
    readonly struct Parts
    {
        public readonly View view;
        public readonly Footprint[] play, board, sight;
        public readonly Vector2 centre;
        public readonly float far, near;

        public Parts(LevelLayout layout, float verticalFovDegrees, float pitchDegrees, float aspect, SafeArea safe)
        {
            var v = new View(Angles.Euler(pitchDegrees, 0f, 0f), Camera.Perspective(verticalFovDegrees, aspect, 0.3f, 1000f), safe);
            view = v;
            var (watchedMin, watchedMax) = WatchedArea(layout);
            var p = new[] { new Footprint(watchedMin, watchedMax, TALLEST) };
            play = p;
            var (boardMin, boardMax) = BoardArea(layout);
            board = new[] { new Footprint(boardMin, boardMax, 0f) };
            sight = Sight(layout);
            centre = (boardMin + boardMax) * 0.5f;
            // The overview: everything from the board's centre, inside the safe area.
            far = Search(d => v.Fits(p, Vector2.Zero, d, 1f));
            near = MathF.Min(NEAREST, far);
        }

        /// <summary>
        /// The board as wide as the safe area allows, with its piles, the obstacles and the cannon inside the
        /// safe area, centred in its height.
        /// </summary>
        public (float distance, Vector2 pivot) WholeStart()
        {
            var v = view;
            var s = sight;
            var b = board;
            float x = centre.X;
            Vector2 Centred(float d) => new(x, v.CentreZ(s, x, d));
            float boardDistance = Search(d => v.FitsWidth(b, Centred(d), d, BOARD_WIDTH_SHARE));
            float sightDistance = Search(d => v.Fits(s, Centred(d), d, 1f));
            float start = Math.Clamp(MathF.Max(boardDistance, sightDistance), near, far);
            return (start, Centred(start));
        }

        /// <summary>The pivot moved inside the pan limits of its zoom, so the first drag does not jump.</summary>
        public Vector2 InsideLimits(Vector2 pivot, float distance)
        {
            var (x, z) = view.PanLimits(play[0], distance);
            return new Vector2(Math.Clamp(pivot.X, x.X, x.Y), Math.Clamp(pivot.Y, z.X, z.Y));
        }
    }

    /// <summary>
    /// The fit for a rig whose pivot looks down at <paramref name="pitchDegrees"/> below the horizon with a
    /// camera of the given vertical field of view and aspect, using the same matrices as the renderer.
    /// </summary>
    public static CameraFit At(LevelLayout layout, float verticalFovDegrees, float pitchDegrees, float aspect, SafeArea safe, out float boardShare)
    {
        var parts = new Parts(layout, verticalFovDegrees, pitchDegrees, aspect, safe);
        var view = parts.view;
        var play = parts.play;
        var board = parts.board;
        var centre = parts.centre;
        float far = parts.far, near = parts.near;
        var boardMin = board[0].min;
        var boardMax = board[0].max;
        var (start, pivot) = parts.WholeStart();

        // A worker there smaller than the rule allows: come closer, onto the open colour's piles at the
        // bottom of the safe area, with the board filling the rest.
        var boardFront = new Vector2(pivot.X, boardMin.Y);
        if (view.WorkerShare(boardFront, pivot, start) < WORKER_SHARE)
        {
            var open = layout.piles.Where(p => p.openAtStart).Select(PileFootprint).ToArray();
            if (open.Length == 0) open = board;
            var openMin = open.Aggregate(open[0].min, (m, f) => Vector2.Min(m, f.min));
            var openMax = open.Aggregate(open[0].max, (m, f) => Vector2.Max(m, f.max));
            Vector2 Closer(float d)
            {
                // The board's sides beyond the safe area's sides in the middle of its height, unless that
                // would cut the open piles.
                float half = view.HalfWidthAtMiddle(d);
                float x = boardMax.X - boardMin.X > half * 2f
                    ? Math.Clamp((openMin.X + openMax.X) * 0.5f, boardMin.X + half, boardMax.X - half)
                    : centre.X;
                float z = view.BottomZ(open, x, d);
                for (int i = 0; i < 2; i++)
                {
                    var (lo, hi) = view.ShowsAcross(open, z, d);
                    if (lo <= hi) x = Math.Clamp(x, lo, hi);
                    z = view.BottomZ(open, x, d);
                }
                return new Vector2(x, z);
            }
            start = Math.Clamp(Search(d =>
            {
                var at = Closer(d);
                return view.WorkerShare(new Vector2(at.X, boardMin.Y), at, d) < WORKER_SHARE_AIM;
            }), near, far);
            pivot = Closer(start);
        }

        var zooms = new float[PAN_SAMPLES];
        var limits = new Vector4[PAN_SAMPLES];
        for (int i = 0; i < PAN_SAMPLES; i++)
        {
            float d = far + (near - far) * i / (PAN_SAMPLES - 1f);
            var (x, z) = view.PanLimits(play[0], d);
            zooms[i] = -d;
            limits[i] = new Vector4(x.X, x.Y, z.X, z.Y);
        }

        pivot = parts.InsideLimits(pivot, start);

        var shown = layout.idlePoints.Where(p => view.Fits(new[] { WorkerAt(new Vector2(p.X, p.Z)) }, pivot, start, 1f)).ToArray();
        boardShare = view.WidthShare(board, pivot, start);
        return new CameraFit(new Vector2(limits[0].X, limits[0].Y), new Vector2(limits[0].Z, limits[0].W), new Vector2(-far, -near), -start,
            zooms, limits, new Vector3(pivot.X, 0f, pivot.Y), pitchDegrees, shown);
    }

    /// <summary>
    /// What the start view keeps in sight: the board, every pile with its padlock, the obstacles where they
    /// stand and the cannon. Of the crew's waiting places those in view are handed out first.
    /// </summary>
    public static Footprint[] Sight(LevelLayout layout)
    {
        var list = new List<Footprint>();
        var (boardMin, boardMax) = BoardArea(layout);
        list.Add(new Footprint(boardMin, boardMax, Worker));

        list.AddRange(layout.piles.Select(PileFootprint));
        list.AddRange(layout.obstacles);
        var cannon = layout.cannon;
        list.Add(new Footprint(new Vector2(cannon.X - CannonBuilder.HALF_SIZE, cannon.Z - CannonBuilder.HALF_SIZE), new Vector2(cannon.X + CannonBuilder.HALF_SIZE, cannon.Z + CannonBuilder.HALF_SIZE), 1.6f));
        return list.ToArray();
    }

    static float Worker => WorkerTemplate.FigureHeight(0);

    static Footprint WorkerAt(Vector2 feet) => new(feet - new Vector2(WORKER_RADIUS), feet + new Vector2(WORKER_RADIUS), Worker);

    static Footprint PileFootprint(PilePlan p)
    {
        var c = new Vector2(p.center.X, p.center.Z);
        return new Footprint(c - p.size * 0.5f, c + p.size * 0.5f, p.Top);
    }

    /// <summary>Everything the view keeps in sight: the play area, and the cannon beyond its far edge.</summary>
    public static (Vector2 min, Vector2 max) WatchedArea(LevelLayout layout)
    {
        var cannon = layout.cannon;
        return (layout.playMin, Vector2.Max(layout.playMax, new Vector2(cannon.X, cannon.Z + 1f)));
    }

    /// <summary>The board as the player sees it, with its frame.</summary>
    public static (Vector2 min, Vector2 max) BoardArea(LevelLayout layout) => (layout.boardMin - new Vector2(0.5f), layout.boardMax + new Vector2(0.5f));

    /// <summary>Whether every corner of the rectangle (on the ground and at the tallest height) is inside the safe area from this view.</summary>
    public static bool Shows(Vector2 min, Vector2 max, Vector2 pivot, Quaternion rotation, Matrix4x4 projection, float distance, SafeArea safe) =>
        new View(rotation, projection, safe).Fits(new[] { new Footprint(min, max, TALLEST) }, pivot, distance, 1f);

    // The smallest distance that passes the test, found by halving (the view widens with distance).
    static float Search(Func<float, bool> fits)
    {
        float lo = 1f, hi = 2000f;
        if (fits(lo)) return lo;
        // 28 halvings: a ten-thousandth of a unit.
        for (int i = 0; i < 28; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (fits(mid)) hi = mid; else lo = mid;
        }
        return hi;
    }

    /// <summary>The rig's view at any pivot and distance, and where boxes fall in clip space.</summary>
    readonly struct View
    {
        readonly Quaternion rotation;
        readonly Matrix4x4 projection;
        readonly SafeArea safe;
        // The searches ask for thousands of extents: the turn and the projection are one matrix made once,
        // and the pivot and distance only move the eye along the view's forward direction.
        readonly Matrix4x4 turned;
        readonly Vector3 forward;

        public View(Quaternion rotation, Matrix4x4 projection, SafeArea safe)
        {
            this.rotation = rotation;
            this.projection = projection;
            this.safe = safe;
            turned = Camera.ViewFrom(Vector3.Zero, rotation) * projection;
            forward = Vector3.Transform(Axes.Forward, rotation);
        }

        Vector3 Eye(Vector2 pivot, float distance) => new Vector3(pivot.X, 0f, pivot.Y) - forward * distance;

        /// <summary>A point seen from the eye, in clip space.</summary>
        Vector4 Clip(Vector3 point, Vector3 eye) => Vector4.Transform(new Vector4(point - eye, 1f), turned);

        /// <summary>The boxes' extent in clip space (x min, x max, y min, y max); false when a corner is behind the camera.</summary>
        bool Extent(Footprint[] boxes, Vector2 pivot, float distance, out Vector4 extent)
        {
            var eye = Eye(pivot, distance);
            ref readonly var m = ref turned;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            extent = default;
            foreach (var box in boxes)
            {
                // Each corner's clip position is the sum of its three coordinates' parts: two choices per axis.
                float x0 = box.min.X - eye.X, x1 = box.max.X - eye.X, y0 = -eye.Y, y1 = box.height - eye.Y, z0 = box.min.Y - eye.Z, z1 = box.max.Y - eye.Z;
                for (int i = 0; i < 8; i++)
                {
                    float cx = (i & 1) == 0 ? x0 : x1, cy = (i & 2) == 0 ? y0 : y1, cz = (i & 4) == 0 ? z0 : z1;
                    float w = cx * m.M14 + cy * m.M24 + cz * m.M34 + m.M44;
                    if (w <= 0.01f) return false;
                    float x = (cx * m.M11 + cy * m.M21 + cz * m.M31 + m.M41) / w;
                    float y = (cx * m.M12 + cy * m.M22 + cz * m.M32 + m.M42) / w;
                    minX = MathF.Min(minX, x);
                    maxX = MathF.Max(maxX, x);
                    minY = MathF.Min(minY, y);
                    maxY = MathF.Max(maxY, y);
                }
            }
            extent = new Vector4(minX, maxX, minY, maxY);
            return true;
        }

        public bool FitsWidth(Footprint[] boxes, Vector2 pivot, float distance, float share) =>
            Extent(boxes, pivot, distance, out var e) && MathF.Max(-e.X, e.Y) <= safe.ClipSide * share;

        public bool FitsHeight(Footprint[] boxes, Vector2 pivot, float distance) =>
            Extent(boxes, pivot, distance, out var e) && e.Z >= safe.ClipBottom && e.W <= safe.ClipTop;

        public bool Fits(Footprint[] boxes, Vector2 pivot, float distance, float share) =>
            FitsWidth(boxes, pivot, distance, share) && FitsHeight(boxes, pivot, distance);

        /// <summary>The boxes' width on screen as a share of the safe area's.</summary>
        public float WidthShare(Footprint[] boxes, Vector2 pivot, float distance) =>
            Extent(boxes, pivot, distance, out var e) ? (e.Y - e.X) / (safe.ClipSide * 2f) : 0f;

        /// <summary>A worker's height standing at <paramref name="feet"/>, as a share of the screen's height.</summary>
        public float WorkerShare(Vector2 feet, Vector2 pivot, float distance)
        {
            var eye = Eye(pivot, distance);
            var a = Clip(new Vector3(feet.X, 0f, feet.Y), eye);
            var b = Clip(new Vector3(feet.X, Worker, feet.Y), eye);
            if (a.W <= 0.01f || b.W <= 0.01f) return 1f;
            return (b.Y / b.W - a.Y / a.W) * 0.5f;
        }

        /// <summary>Half the ground's width seen across the middle of the safe area, from a pivot at the origin.</summary>
        public float HalfWidthAtMiddle(float distance) => MathF.Abs(Ground(safe.ClipSide, (safe.ClipBottom + safe.ClipTop) * 0.5f, distance).X);

        /// <summary>The pivot x range, at this z, over which the boxes stay between the safe area's sides.</summary>
        public (float lo, float hi) ShowsAcross(Footprint[] boxes, float pivotZ, float distance)
        {
            var view = this;
            float from = boxes.Min(b => b.min.X) - distance * 2f, to = boxes.Max(b => b.max.X) + distance * 2f;
            // Moving the pivot right moves the boxes left on screen.
            float hi = Solve(px => view.Extent(boxes, new Vector2(px, pivotZ), distance, out var e) ? e.X : -10f, -safe.ClipSide, from, to);
            float lo = Solve(px => view.Extent(boxes, new Vector2(px, pivotZ), distance, out var e) ? e.Y : -10f, safe.ClipSide, from, to);
            return (lo, hi);
        }

        /// <summary>The pivot z at which the boxes' picture starts at the safe area's bottom edge.</summary>
        public float BottomZ(Footprint[] boxes, float pivotX, float distance)
        {
            var view = this;
            float lo = boxes.Min(b => b.min.Y) - distance * 2f, hi = boxes.Max(b => b.max.Y) + distance * 2f;
            return Solve(z => view.Extent(boxes, new Vector2(pivotX, z), distance, out var e) ? e.Z : -10f, safe.ClipBottom, lo, hi);
        }

        /// <summary>The pivot z at which the boxes' picture sits in the middle of the safe area's height.</summary>
        public float CentreZ(Footprint[] boxes, float pivotX, float distance)
        {
            float target = (safe.ClipBottom + safe.ClipTop) * 0.5f;
            var view = this;
            float lo = boxes.Min(b => b.min.Y) - distance * 2f, hi = boxes.Max(b => b.max.Y) + distance * 2f;
            return Solve(z => view.Extent(boxes, new Vector2(pivotX, z), distance, out var e) ? (e.Z + e.W) * 0.5f : -10f, target, lo, hi);
        }

        /// <summary>
        /// The pivot's range on x and z at this distance: the play area may slide until its edge meets the safe
        /// area's edge (when it is larger than the view) or until its far side does (when it is smaller). The
        /// safe area's edges are taken where they meet the ground through the middle of the view.
        /// </summary>
        public (Vector2 x, Vector2 z) PanLimits(Footprint area, float distance)
        {
            var box = new[] { area };
            float middle = (safe.ClipBottom + safe.ClipTop) * 0.5f;
            float half = MathF.Abs(Ground(safe.ClipSide, middle, distance).X);
            float below = Ground(0f, safe.ClipBottom, distance).Z;
            float above = Ground(0f, safe.ClipTop, distance).Z;
            float leftAtSide = area.min.X + half, rightAtSide = area.max.X - half;
            float nearAtBottom = area.min.Y - below, farAtTop = area.max.Y - above;
            var x = new Vector2(MathF.Min(leftAtSide, rightAtSide), MathF.Max(leftAtSide, rightAtSide));
            var z = new Vector2(MathF.Min(nearAtBottom, farAtTop), MathF.Max(nearAtBottom, farAtTop));

            // A play area smaller than the view on an axis may slide only until its far side meets the safe
            // edge; perspective widens its near side, so that is found on its picture, not on the ground.
            var centre = new Vector2(area.Centre.X, CentreZ(box, area.Centre.X, distance));
            var view = this;
            bool seen = Extent(box, centre, distance, out var whole);
            if (seen && whole.Y - whole.X <= safe.ClipSide * 2f)
            {
                float span = area.max.X - area.min.X + distance;
                x = new Vector2(
                    Solve(px => view.Extent(box, new Vector2(px, centre.Y), distance, out var e) ? e.Y : -10f, safe.ClipSide, centre.X - span, centre.X),
                    Solve(px => view.Extent(box, new Vector2(px, centre.Y), distance, out var e) ? e.X : -10f, -safe.ClipSide, centre.X, centre.X + span));
            }
            if (seen && whole.W - whole.Z <= safe.ClipTop - safe.ClipBottom)
            {
                float span = area.max.Y - area.min.Y + distance;
                z = new Vector2(
                    Solve(pz => view.Extent(box, new Vector2(centre.X, pz), distance, out var e) ? e.W : -10f, safe.ClipTop, centre.Y - span, centre.Y),
                    Solve(pz => view.Extent(box, new Vector2(centre.X, pz), distance, out var e) ? e.Z : -10f, safe.ClipBottom, centre.Y, centre.Y + span));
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
            for (int i = 0; i < 32; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (falling(mid) > target) lo = mid; else hi = mid;
            }
            return (lo + hi) * 0.5f;
        }
    }
}
