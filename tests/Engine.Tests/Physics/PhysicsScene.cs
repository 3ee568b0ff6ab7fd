using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Hosting;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Engine.Tests.Physics;

/// <summary>A fresh runtime with one empty level scene and helpers to lay pieces in it.</summary>
public sealed class PhysicsScene
{
    public static readonly Vector3 PieceSize = new(0.5f, 0.2f, 0.5f);

    public PhysicsScene()
    {
        Runtime = new Runtime();
        Runtime.RethrowHookExceptions = true;
        PhysicsSettings.Deterministic = false;
        Runtime.Scenes.Register("Level", _ => { });
        Runtime.Scenes.LoadNow("Level");
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public PhysicsWorld World => Runtime.Scenes.ActiveScene.GetSystem<PhysicsWorld>();

    public RigidBody Piece(Vector3 position, string name = "piece", Vector3? size = null)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size ?? PieceSize;
        return o.AddComponent<RigidBody>();
    }

    /// <summary>The height at which a piece lying flat is drawn: half its thickness.</summary>
    public static float RestY => PieceSize.Y / 2f;
}
