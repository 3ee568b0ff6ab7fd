using System.Numerics;
using MosaicCrew.Cameras;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Rendering;

namespace MosaicCrew.Authoring;

/// <summary>The level's view: a pivot on the ground tilted towards the board, the camera behind it.</summary>
public static class CameraRig
{
    public const float FIELD_OF_VIEW = 40f;
    // Far enough for the overview of a 64-tile board to meet the ground at its top corners.
    public const float FAR_CLIP = 900f;

    public static CameraManager Build(CameraFit fit, Vector2 playMin, Vector2 playMax)
    {
        var pivot = SceneObject.Create("Camera Rig");
        pivot.Transform.Rotation = Angles.Euler(fit.pitch, 0f, 0f);
        pivot.Transform.Position = fit.startPivot;
        var cameraObject = SceneObject.Create("Main Camera", pivot.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FIELD_OF_VIEW;
        camera.farClipPlane = FAR_CLIP;

        var rig = pivot.AddComponent<CameraManager>();
        rig.cameraTransform = cameraObject.Transform;
        rig.movePower = 1f;
        rig.moveTime = 6f;
        rig.minMaxWidth = fit.minMaxWidth;
        rig.minMaxHeight = fit.minMaxHeight;
        rig.panZooms = fit.panZooms;
        rig.panLimits = fit.panLimits;
        rig.zoomPower = 0.6f;
        rig.zoomClamp = fit.zoomClamp;
        rig.newZoom = Math.Clamp(fit.startZoom, fit.zoomClamp.X, fit.zoomClamp.Y);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, rig.newZoom);
        return rig;
    }
}
