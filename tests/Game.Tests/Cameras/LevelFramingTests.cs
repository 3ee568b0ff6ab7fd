using System.Numerics;
using MosaicCrew.Authoring;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using Xunit.Abstractions;

namespace MosaicCrew.Tests.Cameras;

/// <summary>How each shipped level is framed on a portrait phone screen, measured with the renderer's own matrices.</summary>
public sealed class LevelFramingTests(ITestOutputHelper output)
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    const float Aspect = 9f / 16f;
    const float Height = 960f;

    /// <summary>The two portrait windows the game is laid out for.</summary>
    static readonly (int width, int height)[] Windows = { (540, 960), (1080, 1920) };

    /// <summary>The worker figure's height in world units (level 0) and the share it must keep on screen at the closest zoom.</summary>
    static float WorkerHeight => WorkerTemplate.FigureHeight(0);

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelContent.LoadIndex(Content).levels) data.Add(name);
        return data;
    }

    public static TheoryData<string, int, int> ShippedLevelsInEachWindow()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in LevelContent.LoadIndex(Content).levels)
            foreach (var (w, h) in Windows) data.Add(name, w, h);
        return data;
    }

    sealed record Frame(Matrix4x4 viewProjection, float height = Height)
    {
        public Vector2 Clip(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }

        public (Vector2 min, Vector2 max) Extent(Vector2 min, Vector2 max, float height)
        {
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? 0f : height, (i & 4) == 0 ? min.Y : max.Y);
                // A corner behind the camera lies below the screen's bottom edge.
                if (Vector4.Transform(new Vector4(corner, 1f), viewProjection).W <= 0.01f) { lo.Y = float.MinValue; continue; }
                var p = Clip(corner);
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
            return (lo, hi);
        }

        /// <summary>Pixels (of a screen <see cref="height"/> pixels high) a worker standing at the point covers.</summary>
        public float WorkerPixels(Vector3 at) => (Clip(at + new Vector3(0f, WorkerHeight, 0f)).Y - Clip(at).Y) * 0.5f * height;

        /// <summary>Whether the box (on the ground up to its height) lies inside the safe area.</summary>
        public bool Inside(Footprint box, SafeArea safe, float eps = 1e-3f)
        {
            var (min, max) = Extent(box.min, box.max, box.height);
            return min.X >= -safe.ClipSide - eps && max.X <= safe.ClipSide + eps && min.Y >= safe.ClipBottom - eps && max.Y <= safe.ClipTop + eps;
        }
    }

    static Frame View(Vector3 pivot, float zoom, float pitch, float aspect = Aspect, float height = Height)
    {
        var rotation = Angles.Euler(pitch, 0f, 0f);
        var position = pivot + Vector3.Transform(new Vector3(0f, 0f, zoom), rotation);
        return new Frame(Camera.ViewFrom(position, rotation) * Camera.Perspective(CameraRig.FIELD_OF_VIEW, aspect, 0.3f, 1000f), height);
    }

    /// <summary>Where the ray through a clip-space point of the view meets the ground (or far along it when it never comes down).</summary>
    static Vector3 GroundUnder(Vector3 pivot, float zoom, float pitch, float clipX, float clipY)
    {
        var rotation = Angles.Euler(pitch, 0f, 0f);
        var eye = pivot + Vector3.Transform(new Vector3(0f, 0f, zoom), rotation);
        Matrix4x4.Invert(Camera.ViewFrom(eye, rotation) * Camera.Perspective(CameraRig.FIELD_OF_VIEW, Aspect, 0.3f, 1000f), out var inverse);
        var p = Vector4.Transform(new Vector4(clipX, clipY, 0.5f, 1f), inverse);
        var dir = new Vector3(p.X, p.Y, p.Z) / p.W - eye;
        return dir.Y < -1e-5f ? eye + dir * (-eye.Y / dir.Y) : eye + Vector3.Normalize(dir) * 1e6f;
    }

    [Theory]
    [MemberData(nameof(ShippedLevelsInEachWindow))]
    public void Each_level_opens_on_its_board_piles_and_crew_with_the_board_filling_the_safe_area(string name, int width, int height)
    {
        var level = LevelContent.Load(Content, name);
        var layout = LevelLayout.Plan(level.preset, level.scene);
        float aspect = width / (float)height;
        var fit = CameraFit.For(layout, CameraRig.FIELD_OF_VIEW, aspect);
        var safe = SafeArea.Gameplay;
        var start = View(fit.startPivot, fit.startZoom, fit.pitch, aspect, height);
        Assert.InRange(fit.pitch, CameraFit.FLATTEST, CameraFit.STEEPEST);

        // The board's longer side on screen takes at least 85 % of the safe area's matching side.
        var board = CameraFit.BoardArea(layout);
        var (bmin, bmax) = start.Extent(board.min, board.max, 0f);
        float across = (bmax.X - bmin.X) / (2f * safe.ClipSide), deep = (bmax.Y - bmin.Y) / (safe.ClipTop - safe.ClipBottom);
        float boardShare = bmax.X - bmin.X >= (bmax.Y - bmin.Y) * width / height ? across : deep;

        // What the opening must show: the board, the crew's places before and behind it, every pile with its
        // padlock, the obstacles where they stand, the cannon.
        float r = 0.5f;
        Footprint Worker(Vector3 p) => new(new Vector2(p.X - r, p.Z - r), new Vector2(p.X + r, p.Z + r), WorkerHeight);
        Footprint Pile(PilePlan p) => new(new Vector2(p.center.X, p.center.Z) - p.size * 0.5f, new Vector2(p.center.X, p.center.Z) + p.size * 0.5f, p.lockPosition.Y + p.lockSize * 0.8f);
        var cannon = layout.cannon;
        var rows = layout.idlePoints.Where(p => p.Z < layout.boardMin.Y || p.Z > layout.boardMax.Y).Select(Worker).ToList();
        var piles = layout.piles.Select(Pile).ToList();
        var sight = new List<Footprint> { new(board.min, board.max, WorkerHeight), new(new Vector2(cannon.X - 1f, cannon.Z - 1f), new Vector2(cannon.X + 1f, cannon.Z + 1f), 1.4f) };
        sight.AddRange(piles);
        sight.AddRange(layout.obstacles);
        bool whole = sight.All(b => start.Inside(b, safe));

        float front = start.WorkerPixels(new Vector3(fit.startPivot.X, 0f, layout.boardMin.Y));
        float back = start.WorkerPixels(new Vector3(fit.startPivot.X, 0f, layout.boardMax.Y));
        output.WriteLine($"{name} {width}x{height}: tilt {fit.pitch:0}, board {boardShare:P0} of the safe {(boardShare == across ? "width" : "height")}, worker {front:0} px at the board's front{(whole ? $", {back:0} px at its back, everything in view" : ", closer in on the open colour")}, {fit.openingIdleSpots.Length} of {layout.idlePoints.Count} waiting places in view");
        Assert.True(boardShare >= 0.85f, $"{name}: the board takes {boardShare:P0} of the safe area's matching side");

        if (!whole)
        {
            // Too large to show whole with a worker of readable size: the board covers the safe area's width,
            // and the open colour's piles and the first worker's places are in view.
            Assert.True(bmin.X <= -safe.ClipSide && bmax.X >= safe.ClipSide, $"{name}: the close start leaves ground beside the board ({bmin.X:0.00}..{bmax.X:0.00})");
            Assert.All(layout.piles.Where(p => p.openAtStart), p => Assert.True(start.Inside(Pile(p), safe), $"{name}: the open pile {p.presetID} is out of view"));
            // Closer only as far as a readable worker needs: as much of the board as that allows.
            Assert.True(front * 960f / height <= 20f, $"{name}: the close start shows a worker of {front:0} px, closer than it needs");
        }
        Assert.NotEmpty(fit.openingIdleSpots);
        Assert.All(fit.openingIdleSpots, p => Assert.True(start.Inside(Worker(p), safe), $"{name}: a worker at {p} would stand outside the safe area"));

        // A worker at the opening: 40 px on the first level, 16 px on every level, at 540 x 960 (twice that at 1080 x 1920).
        bool first = name == LevelContent.LoadIndex(Content).levels[0];
        float rule = (first ? 40f : 16f) * height / 960f;
        Assert.True(front >= rule, $"{name}: a worker is {front:0} px tall at the start, under {rule:0} px");

        // The opening lies inside the pan limits of its zoom: the first drag does not jump.
        var rig = new MosaicCrew.Cameras.CameraManager { zoomClamp = fit.zoomClamp, panZooms = fit.panZooms, panLimits = fit.panLimits };
        var (limitX, limitZ) = rig.LimitsAt(fit.startZoom);
        const float slack = 0.05f;
        Assert.InRange(fit.startPivot.X, limitX.X - slack, limitX.Y + slack);
        Assert.InRange(fit.startPivot.Z, limitZ.X - slack, limitZ.Y + slack);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_overview_shows_everything_without_the_edge_of_the_world_and_the_closest_zoom_a_large_worker(string name)
    {
        var level = LevelContent.Load(Content, name);
        var layout = LevelLayout.Plan(level.preset, level.scene);
        var fit = CameraFit.For(layout, CameraRig.FIELD_OF_VIEW, Aspect);
        var safe = SafeArea.Gameplay;
        const float eps = 1e-3f;

        // The overview, from the board's centre at the farthest zoom: the whole play area inside the safe area.
        var overview = View(Vector3.Zero, fit.zoomClamp.X, fit.pitch);
        var (omin, omax) = overview.Extent(layout.playMin, layout.playMax, 1.5f);
        Assert.True(omin.X >= -1f && omax.X <= 1f && omin.Y >= safe.ClipBottom - eps && omax.Y <= safe.ClipTop + eps, $"{name}: the overview cuts the play area ({omin} .. {omax})");

        // No edge of the world: the rays through the overview's top corners meet the ground well inside it
        // and nearer than the far clip plane.
        foreach (float x in new[] { -1f, 1f })
        {
            var hit = GroundUnder(Vector3.Zero, fit.zoomClamp.X, fit.pitch, x, 1f);
            Assert.True(hit.X > layout.playMin.X - LevelSceneBuilder.GROUND_MARGIN && hit.X < layout.playMax.X + LevelSceneBuilder.GROUND_MARGIN
                && hit.Z < layout.playMax.Y + LevelSceneBuilder.GROUND_MARGIN, $"{name}: the overview's corner sees past the ground at {hit}");
            var eye = Vector3.Transform(new Vector3(0f, 0f, fit.zoomClamp.X), Angles.Euler(fit.pitch, 0f, 0f));
            Assert.True(Vector3.Distance(eye, hit) < CameraRig.FAR_CLIP, $"{name}: the ground at the overview's top corner lies beyond the far clip plane");
        }

        // The closest zoom: a worker a fifth of the screen's height or more.
        float close = View(Vector3.Zero, fit.zoomClamp.Y, fit.pitch).WorkerPixels(Vector3.Zero);
        Assert.True(close >= Height / 5f, $"{name}: at the closest zoom a worker is {close:0} px");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Panning_to_any_limit_never_slides_the_play_area_off_its_place_in_the_safe_area(string name)
    {
        var level = LevelContent.Load(Content, name);
        var layout = LevelLayout.Plan(level.preset, level.scene);
        var fit = CameraFit.For(layout, CameraRig.FIELD_OF_VIEW, Aspect);
        var safe = SafeArea.Gameplay;
        // The limits form a rectangle while perspective widens the picture's near side: the play area may
        // overstep the safe area's side margins a little, never the screen's edge.
        const float eps = 0.03f;
        var watched = CameraFit.WatchedArea(layout);
        var rig = new MosaicCrew.Cameras.CameraManager { zoomClamp = fit.zoomClamp, panZooms = fit.panZooms, panLimits = fit.panLimits };
        foreach (float t in new[] { 0f, 0.37f, 0.5f, 0.81f, 1f })
        {
            float zoom = fit.zoomClamp.X + (fit.zoomClamp.Y - fit.zoomClamp.X) * t;
            var (width, height) = rig.LimitsAt(zoom);
            var centre = new Vector2((width.X + width.Y) * 0.5f, (height.X + height.Y) * 0.5f);
            foreach (var pivot in new[] { new Vector3(width.X, 0f, centre.Y), new Vector3(width.Y, 0f, centre.Y), new Vector3(centre.X, 0f, height.X), new Vector3(centre.X, 0f, height.Y) })
            {
                var (min, max) = View(pivot, zoom, fit.pitch).Extent(watched.min, watched.max, 0f);
                // Close views have the play area's near corners behind the camera: its picture has no corners to compare.
                if (min.Y == float.MinValue) continue;
                // Per axis: either the whole play area is inside the safe area, or it covers it edge to edge.
                bool xInside = min.X >= -1f && max.X <= 1f;
                bool xCovers = min.X <= -safe.ClipSide + eps && max.X >= safe.ClipSide - eps;
                bool yInside = min.Y >= safe.ClipBottom - eps && max.Y <= safe.ClipTop + eps;
                bool yCovers = min.Y <= safe.ClipBottom + eps && max.Y >= safe.ClipTop - eps;
                Assert.True((xInside || xCovers) && (yInside || yCovers), $"{name}: at zoom {zoom:0.0} and pivot {pivot} the play area spans {min} .. {max}");
            }
        }
    }
}
