/*
 * Checks the camera's mapping between world points and screen pixels, its ground picking and the
 * choice of the main camera. The constructor makes a runtime with a 540 x 960 screen and an empty
 * level, so the screen centre is (270, 480), and MakeCamera then puts cameras into that level.
 * Most checks go there and back: a pixel becomes a ray or ground point, which is projected again
 * and must return to the same pixel.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Engine.Tests.Rendering;

public sealed class CameraTests
{
    readonly Runtime rt;

    public CameraTests()
    {
        rt = new Runtime();
        Runtime.RethrowHookExceptions = true;
        rt.Input.ScreenWidth = 540;
        rt.Input.ScreenHeight = 960;
        rt.Scenes.Register("Level", _ => { });
        rt.Scenes.LoadNow("Level");
    }

    /// <summary>
    /// Angles are in degrees: x is the pitch, positive looking down, and y is the yaw. The camera
    /// lands in the current runtime's scene, so a runtime must exist first.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = SceneObject.Create("Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(0f, 20f, -12f, 60f, 0f, 60f)]
    [InlineData(3f, 8f, -5f, 45f, 30f, 40f)]
    [InlineData(-2f, 1.5f, 4f, 10f, 200f, 75f)]
    public void Screen_point_to_ray_and_world_to_screen_agree_within_a_pixel(float x, float y, float z, float pitch, float yaw, float fov)
    {
        var cam = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0), fov);
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(270, 480), new Vector2(539, 959), new Vector2(100, 800), new Vector2(500, 30) })
        {
            var ray = cam.ScreenPointToRay(pixel);
            // Distance 0 is the ray's own origin, which must itself project back onto the pixel.
            foreach (var distance in new[] { 0f, 1f, 7.5f, 60f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 1f, $"{pixel} came back as {back} at {distance}");
            }
        }
        // And from world points to pixels and back onto the same ray.
        var world = cam.Transform.Position + cam.Transform.Forward * 10f + cam.Transform.Right * 2f;
        var screen = cam.WorldToScreenPoint(world);
        var hit = cam.ScreenPointToRay(screen);
        // The point on the ray nearest to the world point; the dot product is a distance along the
        // ray only if the direction has unit length.
        var closest = hit.GetPoint(Vector3.Dot(world - hit.origin, hit.direction));
        Assert.True(Vector3.Distance(world, closest) < 0.02f);
        // The third screen component is the depth along the view direction, here 10: the 2 units
        // to the right add nothing to it.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void Seen_from_above_plus_x_is_right_and_plus_z_goes_away()
    {
        // Looking straight down with the top of the screen towards +z, as a board is viewed.
        var cam = MakeCamera(new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var away = cam.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        // A unit to the right must move by more than 10 pixels, so a mirrored or collapsed axis
        // fails, and must not drift vertically.
        Assert.True(right.X > centre.X + 10 && MathF.Abs(right.Y - centre.Y) < 0.01f);
        Assert.True(away.Y > centre.Y + 10 && MathF.Abs(away.X - centre.X) < 0.01f);

        // The usual tilted view: +z still goes up the screen, +x to the right.
        var tilted = MakeCamera(new Vector3(0, 12, -10), new Vector3(50, 0, 0));
        // The first camera is still active, so the tilted one needs the higher depth to become
        // Main.
        tilted.depth = 1;
        Assert.Same(tilted, Camera.Main);
        var c = tilted.WorldToScreenPoint(Vector3.Zero);
        Assert.True(tilted.WorldToScreenPoint(new Vector3(1, 0, 0)).X > c.X);
        Assert.True(tilted.WorldToScreenPoint(new Vector3(0, 0, 1)).Y > c.Y);
        Assert.True(tilted.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > c.Y);
    }

    [Fact]
    public void The_view_mirrors_so_hosts_flip_culling()
    {
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        // Rotation and translation alone have a determinant of +1. A negative one means the view
        // also mirrors, which reverses the winding of triangles on screen.
        Assert.True(cam.ViewMatrix.GetDeterminant() < 0f);
    }

    [Fact]
    public void Ground_hit_is_in_front_of_the_camera_only()
    {
        var cam = MakeCamera(new Vector3(2, 10, -8), new Vector3(55, 0, 0));
        // From height 10 at a pitch of 55 degrees the centre ray lands 10 / tan 55°, about 7,
        // ahead, so near (2, 0, -1).
        Assert.True(cam.ScreenPointToGround(new Vector2(270, 480), out var p));
        Assert.Equal(0f, p.Y, 4);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(270f, back.X, 1);
        Assert.Equal(480f, back.Y, 1);

        // Looking 60 degrees upwards, the line through the centre pixel meets the ground only
        // behind the camera, which must not count as a hit.
        var up = MakeCamera(new Vector3(0, 5, 0), new Vector3(-60, 0, 0));
        Assert.False(up.ScreenPointToGround(new Vector2(270, 480), out _));
        // A level ray above the ground runs parallel to it and has no hit at all.
        Assert.False(new Ray(Axes.Up, Vector3.UnitX).TryHitGround(out _));
    }

    [Fact]
    public void Main_is_the_enabled_camera_with_the_highest_depth_of_this_runtime()
    {
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At equal depth the camera made first wins.
        Assert.Same(a, Camera.Main);
        b.depth = 2;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.Owner.SetActive(false);
        Assert.Null(Camera.Main);

        // Made only for its side effect: the new runtime becomes the current one, so a camera of
        // the old runtime is not Main even when active again.
        new Runtime();
        a.Owner.SetActive(true);
        Assert.Null(Camera.Main);
    }
}
