using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Foundation;

/// <summary>Keeps the object turned towards the main camera, after everything else has moved this frame.</summary>
public sealed class Billboard : Behaviour
{
    [RuntimeState] Transform? cameraTransform;

    protected override void Started() => cameraTransform = Camera.Main?.Transform;

    protected override void LateFrame()
    {
        // A camera made or replaced after this started is picked up here.
        if (cameraTransform == null || !cameraTransform.Owner.IsAlive) cameraTransform = Camera.Main?.Transform;
        if (cameraTransform == null) return;
        Transform.LookAt(cameraTransform.Position, -Axes.Up);
    }
}
