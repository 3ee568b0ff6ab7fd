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
    /// <summary>Half the ground the drawn cannon covers, carriage and barrel.</summary>
    public const float HALF_SIZE = 1.2f;
    /// <summary>How much larger than its modelled size the cannon is drawn.</summary>
    public const float MODEL_SCALE = 1.4f;

    static readonly Color WoodColor = Color.FromBytes(0x9A, 0x64, 0x38);
    static readonly Color DarkWoodColor = Color.FromBytes(0x6E, 0x45, 0x27);
    static readonly Color IronColor = Color.FromBytes(0x46, 0x4E, 0x5A);
    static readonly Color BoreColor = Color.FromBytes(0x12, 0x12, 0x16);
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

        // The parts are modelled at unit size and drawn larger, so the cannon reads from the overview.
        var model = SceneObject.Create(EntitiesManager.CANNON_MODEL, cannon.Transform);
        model.Transform.LocalScale = new Vector3(MODEL_SCALE);
        var t = model.Transform;
        var wood = new Material(WoodColor, "Cannon Wood");
        var darkWood = new Material(DarkWoodColor, "Cannon Wood Dark");
        var iron = new Material(IronColor, "Cannon Iron");
        var rim = new Material(RimColor, "Cannon Rim");
        var bore = new Material(BoreColor, "Cannon Bore");

        // Carriage: two cheeks on a low bed, with a trail reaching back to the ground.
        ShapeParts.Add(t, "Carriage Bed", PrimitiveType.Cube, darkWood, new Vector3(0f, 0.22f, -0.1f), new Vector3(0.56f, 0.16f, 1.3f));
        ShapeParts.Add(t, "Cheek L", PrimitiveType.Cube, wood, new Vector3(-0.3f, 0.42f, 0f), new Vector3(0.14f, 0.42f, 1.05f));
        ShapeParts.Add(t, "Cheek R", PrimitiveType.Cube, wood, new Vector3(0.3f, 0.42f, 0f), new Vector3(0.14f, 0.42f, 1.05f));
        ShapeParts.Add(t, "Trail", PrimitiveType.Cube, darkWood, new Vector3(0f, 0.12f, -0.95f), new Vector3(0.4f, 0.14f, 0.6f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * Angles.Deg2Rad));
        // Big spoked-looking wheels: iron tyres over wooden discs, brass hubs.
        var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "L" : "R";
            ShapeParts.Add(t, $"Wheel {n}", PrimitiveType.Cylinder, iron, new Vector3(side * 0.47f, 0.46f, 0.12f), new Vector3(0.92f, 0.12f, 0.92f), wheelTurn);
            ShapeParts.Add(t, $"Wheel Disc {n}", PrimitiveType.Cylinder, wood, new Vector3(side * 0.49f, 0.46f, 0.12f), new Vector3(0.74f, 0.13f, 0.74f), wheelTurn);
            ShapeParts.Add(t, $"Hub {n}", PrimitiveType.Cylinder, rim, new Vector3(side * 0.53f, 0.46f, 0.12f), new Vector3(0.24f, 0.16f, 0.24f), wheelTurn);
        }

        // The barrel points forward and 22 degrees up, resting on the cheeks: a thick breech tapering to a
        // swelled muzzle with a dark bore, brass bands, and the knob at the back.
        var barrelTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f - 22f * Angles.Deg2Rad);
        var barrelPivot = new Vector3(0f, 0.8f, -0.25f);
        var barrelAxis = Vector3.Transform(Axes.Up, barrelTilt);
        const float barrelLength = 1.75f;
        ShapeParts.Add(t, "Breech", PrimitiveType.Cylinder, iron, barrelPivot + barrelAxis * 0.35f, new Vector3(0.6f, 0.7f, 0.6f), barrelTilt);
        ShapeParts.Add(t, "Barrel", PrimitiveType.Cylinder, iron, barrelPivot + barrelAxis * (barrelLength * 0.55f), new Vector3(0.46f, barrelLength * 0.9f, 0.46f), barrelTilt);
        ShapeParts.Add(t, "Breech Knob", PrimitiveType.Sphere, iron, barrelPivot - barrelAxis * 0.06f, new Vector3(0.34f), barrelTilt);
        ShapeParts.Add(t, "Band Rear", PrimitiveType.Cylinder, rim, barrelPivot + barrelAxis * 0.05f, new Vector3(0.64f, 0.08f, 0.64f), barrelTilt);
        ShapeParts.Add(t, "Band Middle", PrimitiveType.Cylinder, rim, barrelPivot + barrelAxis * 0.72f, new Vector3(0.54f, 0.07f, 0.54f), barrelTilt);
        ShapeParts.Add(t, "Trunnion", PrimitiveType.Cylinder, iron, barrelPivot + barrelAxis * 0.45f, new Vector3(0.16f, 0.74f, 0.16f), wheelTurn);
        var muzzlePoint = barrelPivot + barrelAxis * barrelLength;
        ShapeParts.Add(t, "Muzzle Rim", PrimitiveType.Cylinder, rim, muzzlePoint - barrelAxis * 0.08f, new Vector3(0.62f, 0.16f, 0.62f), barrelTilt);
        ShapeParts.Add(t, "Muzzle Bore", PrimitiveType.Cylinder, bore, muzzlePoint, new Vector3(0.34f, 0.02f, 0.34f), barrelTilt);

        var shadow = cannon.AddComponent<BlobShadow>();
        shadow.radius = 0.75f * MODEL_SCALE;
        shadow.opacity = 0.8f;

        var launch = SceneObject.Create("Launch Point", cannon.Transform);
        launch.Transform.LocalPosition = muzzlePoint * MODEL_SCALE;
        var muzzle = AddMuzzleSmoke(launch.Transform, barrelTilt);

        // The control point sits between the muzzle and the centre, high enough for a clear arc.
        var launchWorld = launch.Transform.Position;
        float distance = new Vector2(launchWorld.X, launchWorld.Z).Length();
        var control = SceneObject.Create("Control Point", cannon.Transform);
        control.Transform.Position = new Vector3(launchWorld.X * 0.5f, MathF.Max(MIN_ARC_HEIGHT, distance * 0.6f), launchWorld.Z * 0.5f);

        manager.SetCannon(muzzle, launch.Transform, control.Transform);
        return cannon;
    }

    /// <summary>The muzzle burst: puffs born flame-bright that cool to grey smoke as they roll out and up.</summary>
    static ParticleEffect AddMuzzleSmoke(Transform launch, Quaternion barrelTilt)
    {
        var o = SceneObject.Create("Muzzle Smoke", launch);
        o.Transform.LocalRotation = barrelTilt;
        var smoke = o.AddComponent<ParticleEffect>();
        smoke.duration = 0.3f;
        smoke.bursts = new[] { new ParticleBurst(0f, 30) };
        smoke.shape = ParticleShape.Cone;
        smoke.coneAngle = 35f;
        smoke.shapeRadius = 0.2f;
        smoke.startSpeedMin = 2f;
        smoke.startSpeedMax = 5f;
        smoke.startLifetimeMin = 0.5f;
        smoke.startLifetimeMax = 1.1f;
        smoke.startSizeMin = 0.45f;
        smoke.startSizeMax = 0.85f;
        smoke.sizeOverLifeEnd = 2.2f;
        smoke.gravity = 0.8f;
        smoke.drag = 3.5f;
        smoke.startColor = new Color(1f, 0.88f, 0.5f, 1f);
        smoke.endColor = new Color(0.72f, 0.72f, 0.74f, 0f);

        return smoke;
    }
}
