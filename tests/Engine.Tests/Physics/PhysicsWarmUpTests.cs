using System.Numerics;
using MosaicCrew.Engine.Physics;

namespace MosaicCrew.Engine.Tests.Physics;

/// <summary>
/// The contact path's warm-up runs beside the boot: a world made meanwhile waits for it, and what a seeded
/// scene does does not depend on it (nor on how many bodies the library numbered before the scene's own).
/// </summary>
public sealed class PhysicsWarmUpTests
{
    [Fact]
    public void A_world_made_after_the_start_waits_until_the_warm_up_is_done()
    {
        PhysicsWarmUp.Start();
        PhysicsWarmUp.Start();
        using var world = new DisposableWorld();
        Assert.True(PhysicsWarmUp.Finished);
    }

    [Fact]
    public void A_seeded_throw_into_a_pile_ends_the_same_before_and_after_the_warm_up()
    {
        var before = ThrowIntoPile();
        PhysicsWarmUp.Start();
        PhysicsWarmUp.WaitForIt();
        var after = ThrowIntoPile();
        Assert.Equal(before, after);
    }

    // A settled 4 x 4 pile with a piece thrown into it, in the repeatable solver: every pose after two seconds.
    static Vector3[] ThrowIntoPile()
    {
        bool was = PhysicsSettings.Deterministic;
        try
        {
            var s = new PhysicsScene();
            PhysicsSettings.Deterministic = true;
            var pieces = new List<RigidBody>();
            for (int x = 0; x < 4; x++)
                for (int z = 0; z < 4; z++) pieces.Add(s.Piece(new Vector3(x * 0.55f, PhysicsScene.RestY, z * 0.55f)));
            Assert.True(s.World.Settle());
            var thrown = s.Piece(new Vector3(-1.5f, 1.2f, 0.8f), "thrown");
            thrown.velocity = new Vector3(4f, 0.5f, 0.2f);
            pieces.Add(thrown);
            s.Host.Run(2f);
            return pieces.Select(p => p.Transform.Position).ToArray();
        }
        finally { PhysicsSettings.Deterministic = was; }
    }

    sealed class DisposableWorld : IDisposable
    {
        readonly PhysicsWorld world = new();
        public void Dispose() => world.Unloaded();
    }
}
