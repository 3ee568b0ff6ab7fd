using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>The level's view: a pivot on the ground tilted towards the board, the camera behind it.</summary>
public static class CameraRig
{
    /// <summary>Degrees below the horizon the view looks down.</summary>
    public const float PITCH = 60f;
    public const float FIELD_OF_VIEW = 50f;

    /// <summary>Share of the start view's depth the pivot sits towards the viewer, so the piles by the panels stay in sight.</summary>
    const float VIEW_SHIFT = 0.05f;

    /// <summary>The start view shows the whole play area a little closer than the overview.</summary>
    const float START_ZOOM = 0.9f;

    public static CameraManager Build(CameraFit fit, Vector2 playMin, Vector2 playMax)
    {
        var centre = (playMin + playMax) * 0.5f;
        var pivot = SceneObject.Create("Camera Rig");
        pivot.Transform.Rotation = Angles.Euler(PITCH, 0f, 0f);
        float startZ = centre.Y - (playMax.Y - playMin.Y) * VIEW_SHIFT;
        pivot.Transform.Position = new Vector3(
            Math.Clamp(centre.X, fit.minMaxWidth.X, fit.minMaxWidth.Y), 0f,
            Math.Clamp(startZ, fit.minMaxHeight.X, fit.minMaxHeight.Y));
        var cameraObject = SceneObject.Create("Main Camera", pivot.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FIELD_OF_VIEW;
        camera.farClipPlane = 400f;

        var rig = pivot.AddComponent<CameraManager>();
        rig.cameraTransform = cameraObject.Transform;
        rig.movePower = 1f;
        rig.moveTime = 6f;
        rig.minMaxWidth = fit.minMaxWidth;
        rig.minMaxHeight = fit.minMaxHeight;
        rig.zoomPower = 0.6f;
        rig.zoomClamp = fit.zoomClamp;
        rig.newZoom = Math.Clamp(fit.zoomClamp.X * START_ZOOM, fit.zoomClamp.X, fit.zoomClamp.Y);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, rig.newZoom);
        return rig;
    }
}
