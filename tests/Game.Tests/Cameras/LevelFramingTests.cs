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

    /// <summary>The worker figure's height in world units (level 0) and the share it must keep on screen at the closest zoom.</summary>
    static float WorkerHeight => WorkerTemplate.FigureHeight(0);

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelContent.LoadIndex(Content).levels) data.Add(name);
        return data;
    }

    sealed record Frame(Matrix4x4 viewProjection)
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

        /// <summary>Pixels (of a 960-pixel-high screen) a worker standing at the point covers.</summary>
        public float WorkerPixels(Vector3 at) => (Clip(at + new Vector3(0f, WorkerHeight, 0f)).Y - Clip(at).Y) * 0.5f * Height;
    }

    static Frame View(Vector3 pivot, float zoom)
    {
        var rotation = Angles.Euler(CameraRig.PITCH, 0f, 0f);
        var position = pivot + Vector3.Transform(new Vector3(0f, 0f, zoom), rotation);
        return new Frame(Camera.ViewFrom(position, rotation) * Camera.Perspective(CameraRig.FIELD_OF_VIEW, Aspect, 0.3f, 1000f));
    }

    /// <summary>Where the ray through a clip-space point of the view meets the ground (or far along it when it never comes down).</summary>
    static Vector3 GroundUnder(Vector3 pivot, float zoom, float clipX, float clipY)
    {
        var rotation = Angles.Euler(CameraRig.PITCH, 0f, 0f);
        var eye = pivot + Vector3.Transform(new Vector3(0f, 0f, zoom), rotation);
        Matrix4x4.Invert(Camera.ViewFrom(eye, rotation) * Camera.Perspective(CameraRig.FIELD_OF_VIEW, Aspect, 0.3f, 1000f), out var inverse);
        var p = Vector4.Transform(new Vector4(clipX, clipY, 0.5f, 1f), inverse);
        var dir = new Vector3(p.X, p.Y, p.Z) / p.W - eye;
        return dir.Y < -1e-5f ? eye + dir * (-eye.Y / dir.Y) : eye + Vector3.Normalize(dir) * 1e6f;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_opening_view_fills_the_safe_area_with_the_board_and_the_overview_shows_everything(string name)
    {
        var level = LevelContent.Load(Content, name);
        var layout = LevelLayout.Plan(level.preset, level.scene);
        var fit = CameraFit.For(layout, CameraRig.FIELD_OF_VIEW, CameraRig.PITCH, Aspect);
        var safe = SafeArea.Gameplay;
        const float eps = 1e-3f;

        var start = View(fit.startPivot, fit.startZoom);
        var board = CameraFit.BoardArea(layout);
        var watched = CameraFit.WatchedArea(layout);
        var (bmin, bmax) = start.Extent(board.min, board.max, 0f);
        float boardShare = (bmax.X - bmin.X) / (2f * safe.ClipSide);
        var (pmin, pmax) = start.Extent(watched.min, watched.max, 0f);
        float playShare = (pmax.X - pmin.X) / (2f * safe.ClipSide);
        float worker = start.WorkerPixels(new Vector3(0f, 0f, layout.boardMin.Y));
        output.WriteLine($"{name}: board {boardShare:P0}, play area {playShare:P0} of the safe width, worker {worker:0} px, play area y {pmin.Y:0.00}..{pmax.Y:0.00}");

        // The board takes the safe area's width, unless the piles before and behind it and the cannon need the
        // safe area's height (measured here on the ground, without the padlocks): then they fill that.
        float depthShare = (pmax.Y - pmin.Y) / (safe.ClipTop - safe.ClipBottom);
        Assert.True(boardShare >= 0.85f || depthShare >= 0.8f, $"{name}: the board takes {boardShare:P0} of the safe area's width and the play area {depthShare:P0} of its height");
        Assert.True(pmin.Y >= safe.ClipBottom - eps && pmax.Y <= safe.ClipTop + eps, $"{name}: the play area's depth leaves the safe area ({pmin.Y:0.00}..{pmax.Y:0.00})");
        Assert.True(worker >= (layout.boardMax.X - layout.boardMin.X <= 12f ? 40f : 16f), $"{name}: a worker is {worker:0} px tall at the start");

        // The overview, from the board's centre at the farthest zoom: the whole play area inside the safe area.
        var overview = View(Vector3.Zero, fit.zoomClamp.X);
        var (omin, omax) = overview.Extent(layout.playMin, layout.playMax, 1.5f);
        Assert.True(omin.X >= -1f && omax.X <= 1f && omin.Y >= safe.ClipBottom - eps && omax.Y <= safe.ClipTop + eps, $"{name}: the overview cuts the play area ({omin} .. {omax})");

        // No edge of the world: the rays through the overview's top corners meet the ground well inside it
        // and nearer than the far clip plane.
        foreach (float x in new[] { -1f, 1f })
        {
            var hit = GroundUnder(Vector3.Zero, fit.zoomClamp.X, x, 1f);
            Assert.True(hit.X > layout.playMin.X - LevelSceneBuilder.GROUND_MARGIN && hit.X < layout.playMax.X + LevelSceneBuilder.GROUND_MARGIN
                && hit.Z < layout.playMax.Y + LevelSceneBuilder.GROUND_MARGIN, $"{name}: the overview's corner sees past the ground at {hit}");
            var eye = Vector3.Transform(new Vector3(0f, 0f, fit.zoomClamp.X), Angles.Euler(CameraRig.PITCH, 0f, 0f));
            Assert.True(Vector3.Distance(eye, hit) < CameraRig.FAR_CLIP, $"{name}: the ground at the overview's top corner lies beyond the far clip plane");
        }

        // The closest zoom: a worker a fifth of the screen's height or more.
        float close = View(Vector3.Zero, fit.zoomClamp.Y).WorkerPixels(Vector3.Zero);
        Assert.True(close >= Height / 5f, $"{name}: at the closest zoom a worker is {close:0} px");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Panning_to_any_limit_never_slides_the_play_area_off_its_place_in_the_safe_area(string name)
    {
        var level = LevelContent.Load(Content, name);
        var layout = LevelLayout.Plan(level.preset, level.scene);
        var fit = CameraFit.For(layout, CameraRig.FIELD_OF_VIEW, CameraRig.PITCH, Aspect);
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
                var (min, max) = View(pivot, zoom).Extent(watched.min, watched.max, 0f);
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
