/*
 * Fills a fresh scene with a grid of box-shaped rigid bodies for the physics benchmarks and
 * returns its world, which callers advance directly with FixedStep.
 */
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Bench;

/// <summary>Pieces (0.5 x 0.2 x 0.5 boxes) laid out in a square grid 0.6 apart, at the given height.</summary>
static class PhysicsBenchScene
{
    public static PhysicsWorld Build(int pieces, float height, List<RigidBody>? bodies = null)
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        // Rounding up leaves the last row short when needed: 2,000 pieces give side 45, with 44
        // full rows and 20 pieces in the last.
        int side = (int)MathF.Ceiling(MathF.Sqrt(pieces));
        for (int i = 0; i < pieces; i++)
        {
            var o = SceneObject.Create("piece");
            o.Transform.Position = new Vector3((i % side - side / 2) * 0.6f, height, (i / side - side / 2) * 0.6f);
            o.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.2f, 0.5f);
            var rb = o.AddComponent<RigidBody>();
            bodies?.Add(rb);
        }
        return runtime.Scenes.ActiveScene.GetSystem<PhysicsWorld>();
    }
}
