using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Level;

namespace MosaicCrew.Authoring;

/// <summary>The level's view: a pivot on the ground tilted towards the board, the camera behind it.</summary>
public static class CameraRig
{
    /// <summary>Degrees below the horizon the view looks down.</summary>
    public const float PITCH = 58f;
    public const float FIELD_OF_VIEW = 50f;

    /// <summary>Ground beyond the board's edge that stays in reach: the piles of pieces around it.</summary>
    public const float BORDER = 6f;

    /// <summary>Phones are portrait: the half-width of the view decides how far back the whole board fits.</summary>
    const float PORTRAIT_ASPECT = 9f / 16f;

    public static CameraManager Build(LevelPreset preset)
    {
        float halfWidth = preset.cellSize * preset.cellScale * preset.width * 0.5f;
        float halfHeight = preset.cellSize * preset.cellScale * preset.height * 0.5f;

        var pivot = SceneObject.Create("Camera Rig");
        pivot.Transform.Rotation = Angles.Euler(PITCH, 0f, 0f);
        var cameraObject = SceneObject.Create("Main Camera", pivot.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FIELD_OF_VIEW;
        camera.farClipPlane = 400f;
        camera.backgroundColor = new Color(0.53f, 0.78f, 0.93f, 1f);

        float farthest = -OverviewDistance(halfWidth + BORDER, halfHeight + BORDER);
        var rig = pivot.AddComponent<CameraManager>();
        rig.cameraTransform = cameraObject.Transform;
        rig.movePower = 1f;
        rig.moveTime = 6f;
        rig.minMaxWidth = new Vector2(-halfWidth, halfWidth);
        rig.minMaxHeight = new Vector2(-halfHeight - BORDER * 0.5f, halfHeight);
        rig.zoomPower = 0.6f;
        rig.zoomClamp = new Vector2(farthest, MathF.Min(-8f, farthest * 0.35f));
        rig.newZoom = farthest * 0.8f;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, rig.newZoom);
        return rig;
    }

    /// <summary>How far back the camera must stand to see a ground rectangle of these half extents.</summary>
    public static float OverviewDistance(float halfWidth, float halfDepth)
    {
        float tanV = MathF.Tan(FIELD_OF_VIEW * Angles.Deg2Rad * 0.5f);
        float tanH = tanV * PORTRAIT_ASPECT;
        float sin = MathF.Sin(PITCH * Angles.Deg2Rad);
        // The width is seen across; the depth shrinks by the tilt.
        float forWidth = halfWidth / tanH;
        float forDepth = halfDepth * sin / tanV;
        return MathF.Max(forWidth, forDepth) * 1.05f;
    }
}
