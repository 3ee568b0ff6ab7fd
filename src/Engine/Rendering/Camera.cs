using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Rendering;

/// <summary>
/// A perspective view along the object's +z with +y up and +x to the right on screen, so a camera above
/// the board looking down shows picture x to the right and picture y going away. The matrices follow the
/// row-vector convention of System.Numerics and map into OpenGL clip space (depth -1..1). Because +x
/// stays right while the view looks along +z, the view matrix mirrors: triangles wound counter-clockwise
/// in the world appear clockwise on screen, and hosts cull accordingly.
/// Screen points are pixels with the origin at the lower left; z is the depth along the view in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> active = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.53f, 0.74f, 0.87f, 1f);
    /// <summary>Among several cameras the one with the highest depth is the main one.</summary>
    public float depth;

    /// <summary>The main camera of the current runtime: the enabled camera with the highest depth, the first made on a tie.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            for (int i = 0; i < active.Count; i++)
            {
                var c = active[i];
                if (!c.IsActiveAndEnabled || c.Owner.Scene?.Runtime != rt) continue;
                if (best == null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    public static Camera? main => Main;

    protected internal override void Activated()
    {
        active.RemoveAll(static c => !c.IsAlive || c.Owner.Scene == null || !c.Owner.Scene.IsLoaded);
        if (!active.Contains(this)) active.Add(this);
    }

    protected internal override void Deactivated() => active.Remove(this);

    protected internal override void Destroyed() => active.Remove(this);

    static ScreenSize Screen => Runtime.HasCurrent
        ? new ScreenSize(Runtime.Current.Input.ScreenWidth, Runtime.Current.Input.ScreenHeight)
        : new ScreenSize(1080, 1920);

    readonly record struct ScreenSize(float Width, float Height);

    public float pixelWidth => Screen.Width;
    public float pixelHeight => Screen.Height;
    public float Aspect => Screen.Height > 0 ? Screen.Width / Screen.Height : 1f;

    /// <summary>World to view space: x right, y up, looking down -z (the OpenGL view convention).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>View to OpenGL clip space for the given width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Angles.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Pixel position (origin lower left) and depth along the view; a point behind the camera gets a negative z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(s.Width / s.Height));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * s.Width, (clip.Y / w * 0.5f + 0.5f) * s.Height, clip.W);
    }

    /// <summary>The ray from the near plane through the pixel (origin lower left); z of the point is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Screen;
        float nx = screen.X / s.Width * 2f - 1f;
        float ny = screen.Y / s.Height * 2f - 1f;
        float tan = MathF.Tan(fieldOfView * Angles.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tan * (s.Width / s.Height), ny * tan, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        return new Ray(Transform.Position + dir * nearClipPlane, dir);
    }

    /// <summary>Where the view ray through the pixel meets the ground plane y = <paramref name="height"/> in front of the camera.</summary>
    public bool ScreenPointToGround(Vector2 screen, out Vector3 point, float height = 0f) =>
        ScreenPointToRay(screen).TryHitGround(out point, height);

    /// <summary>A world point at the given depth along the view through the pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        var forward = Transform.Forward;
        float along = Vector3.Dot(ray.direction, forward);
        return Transform.Position + ray.direction * (screen.Z / MathF.Max(along, 1e-6f));
    }
}
