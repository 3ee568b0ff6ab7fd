using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;

namespace MosaicCrew.Authoring;

/// <summary>
/// The cannon that shoots bought workers onto the field: a carriage, a barrel aimed over the board, the
/// launch point at the muzzle with its smoke, and the control point high above that bends the flight.
/// </summary>
public static class CannonBuilder
{
    /// <summary>Distance kept from the edge of everything the workers walk on.</summary>
    public const float MARGIN = 2.5f;
    /// <summary>Lowest height of the control point; long shots arc higher.</summary>
    public const float MIN_ARC_HEIGHT = 6f;

    static readonly Color WoodColor = Color.FromBytes(0x7A, 0x4E, 0x2C);
    static readonly Color IronColor = Color.FromBytes(0x2E, 0x33, 0x3B);
    static readonly Color RimColor = Color.FromBytes(0xC9, 0xA2, 0x3F);

    /// <summary>Beyond the far edge of the play area, in its middle: in view above the board, clear of the purchase panels.</summary>
    public static Vector3 DefaultPosition(Vector2 playMin, Vector2 playMax) =>
        new((playMin.X + playMax.X) * 0.5f, 0f, playMax.Y + MARGIN);

    /// <summary>Builds the cannon at <paramref name="position"/>, aimed at the board's centre, and hands its path and muzzle to the manager.</summary>
    public static SceneObject Build(Transform? parent, Vector3 position, EntitiesManager manager)
    {
        var cannon = SceneObject.Create("Cannon", parent);
        cannon.Transform.Position = position;
        var toCentre = new Vector3(-position.X, 0f, -position.Z);
        if (toCentre.LengthSquared() > 1e-6f) cannon.Transform.LookAt(position + toCentre);

        ShapeParts.Add(cannon.Transform, "Carriage", PrimitiveType.Cube, new Material(WoodColor, "Cannon Wood"),
            new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.45f, 1.4f));
        var wheel = new Material(IronColor, "Cannon Wheel");
        var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        ShapeParts.Add(cannon.Transform, "Wheel L", PrimitiveType.Cylinder, wheel, new Vector3(-0.62f, 0.35f, 0f), new Vector3(0.7f, 0.12f, 0.7f), wheelTurn);
        ShapeParts.Add(cannon.Transform, "Wheel R", PrimitiveType.Cylinder, wheel, new Vector3(0.62f, 0.35f, 0f), new Vector3(0.7f, 0.12f, 0.7f), wheelTurn);

        // The barrel points forward and 40 degrees up.
        var barrelTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f - 40f * Angles.Deg2Rad);
        var barrelPivot = new Vector3(0f, 0.75f, 0f);
        var barrelAxis = Vector3.Transform(Vector3.UnitY, barrelTilt);
        const float barrelLength = 1.6f;
        ShapeParts.Add(cannon.Transform, "Barrel", PrimitiveType.Cylinder, new Material(IronColor, "Cannon Iron"),
            barrelPivot + barrelAxis * (barrelLength * 0.5f), new Vector3(0.5f, barrelLength, 0.5f), barrelTilt);
        var muzzlePoint = barrelPivot + barrelAxis * barrelLength;
        ShapeParts.Add(cannon.Transform, "Muzzle Rim", PrimitiveType.Cylinder, new Material(RimColor, "Cannon Rim"),
            muzzlePoint, new Vector3(0.62f, 0.12f, 0.62f), barrelTilt);

        var launch = SceneObject.Create("Launch Point", cannon.Transform);
        launch.Transform.LocalPosition = muzzlePoint;
        var muzzle = AddMuzzleSmoke(launch.Transform, barrelTilt);

        // The control point sits between the muzzle and the centre, high enough for a clear arc.
        var launchWorld = launch.Transform.Position;
        float distance = new Vector2(launchWorld.X, launchWorld.Z).Length();
        var control = SceneObject.Create("Control Point", cannon.Transform);
        control.Transform.Position = new Vector3(launchWorld.X * 0.5f, MathF.Max(MIN_ARC_HEIGHT, distance * 0.6f), launchWorld.Z * 0.5f);

        manager.SetCannon(muzzle, launch.Transform, control.Transform);
        return cannon;
    }

    static ParticleEffect AddMuzzleSmoke(Transform launch, Quaternion barrelTilt)
    {
        var o = SceneObject.Create("Muzzle Smoke", launch);
        o.Transform.LocalRotation = barrelTilt;
        var smoke = o.AddComponent<ParticleEffect>();
        smoke.duration = 0.3f;
        smoke.bursts = new[] { new ParticleBurst(0f, 24) };
        smoke.shape = ParticleShape.Cone;
        smoke.coneAngle = 30f;
        smoke.shapeRadius = 0.15f;
        smoke.startSpeedMin = 2f;
        smoke.startSpeedMax = 4.5f;
        smoke.startLifetimeMin = 0.35f;
        smoke.startLifetimeMax = 0.8f;
        smoke.startSizeMin = 0.25f;
        smoke.startSizeMax = 0.5f;
        smoke.sizeOverLifeEnd = 1.8f;
        smoke.gravity = 0.6f;
        smoke.drag = 3f;
        smoke.startColor = new Color(0.95f, 0.93f, 0.88f, 0.9f);
        smoke.endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        return smoke;
    }
}
