using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Obstacles;

namespace MosaicCrew.Authoring;

/// <summary>
/// Builds a level's obstacles from its scene data: for each, a root holding the mover, the body (footprint
/// carved out of the navigation surface, model, seats with their grab points on the face opposite the push)
/// and the destination point with a faint mark on the ground. One whose destination is where it stands is
/// immovable scenery: it blocks the way but is never offered to a worker.
/// </summary>
public static class ObstacleAuthoring
{
    /// <summary>How far beyond the carved footprint a grab point lies: about a worker's radius.</summary>
    public const float GRAB_CLEARANCE = 0.3f;

    /// <summary>Side by side seats stand this far apart at most.</summary>
    public const float SEAT_SPACING = 0.75f;

    /// <summary>Destinations nearer than this to the start count as "stays where it is".</summary>
    const float STAYS = 1e-3f;

    /// <summary>The level's obstacle manager with every obstacle of <paramref name="data"/> under it (none is fine).</summary>
    public static ObstaclesManager Build(Scene scene, IReadOnlyList<LevelObstacleData> data)
    {
        var root = SceneObject.Create("Obstacles Manager");
        var manager = root.AddComponent<ObstaclesManager>();
        float margin = scene.GetSystem<NavSurface>().CarveMargin;
        for (int i = 0; i < data.Count; i++)
            manager.currentObstacles.Add(BuildObstacle(data[i], i, root.Transform, margin));
        return manager;
    }

    public static ObstacleController BuildObstacle(LevelObstacleData data, int index, Transform? parent, float carveMargin)
    {
        var start = new Vector3(data.position.X, 0f, data.position.Z);
        var end = new Vector3(data.destination.X, 0f, data.destination.Z);
        var size = Vector3.Max(data.size, new Vector3(0.1f));
        var o = SceneObject.Create($"Obstacle - {data.kind} - {index}", parent);
        var controller = o.AddComponent<ObstacleController>();

        var bodyObject = SceneObject.Create("Body", o.Transform);
        var body = bodyObject.Transform;
        body.Position = start;
        body.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, data.angle * MathF.PI / 180f);
        var obstacle = bodyObject.AddComponent<Obstacle>();
        obstacle.obstacleController = controller;
        obstacle.pushMultiplier = data.pushMultiplier;
        // The body itself is never scaled: pushing workers hang under it and would be scaled too.
        var footprint = bodyObject.AddComponent<NavObstacle>();
        footprint.size = size;
        footprint.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var model = SceneObject.Create("Model", body);
        if (IsRock(data.kind)) ObstacleShapes.Rock(model.Transform, size, index);
        else ObstacleShapes.Crate(model.Transform, size);
        var shadow = bodyObject.AddComponent<BlobShadow>();
        shadow.radius = MathF.Max(size.X, size.Z) * 0.6f;
        shadow.opacity = 0.6f;

        bool moves = Vector3.Distance(start, end) > STAYS;
        var push = moves ? Vector3.Normalize(end - start) : -Vector3.UnitZ;
        obstacle.seats = BuildSeats(body, size, push, Math.Max(0, data.seats), carveMargin);

        var destination = SceneObject.Create("Destination", o.Transform);
        destination.Transform.Position = end;
        destination.Transform.Rotation = body.Rotation;
        if (moves) ObstacleShapes.DestinationMark(destination.Transform, size);

        controller.obstacle = obstacle;
        controller.desinationPoint = destination.Transform;
        return controller;
    }

    /// <summary>
    /// Seats on the face the push leaves behind, spread along it, each grab point just clear of the carved
    /// footprint so that a worker can walk onto it.
    /// </summary>
    static ObstacleSeat[] BuildSeats(Transform body, Vector3 size, Vector3 worldPush, int count, float carveMargin)
    {
        var local = Vector3.Transform(worldPush, Quaternion.Inverse(body.Rotation));
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        // The ray backwards from the centre leaves the box through the x faces or through the z faces.
        bool xFace = hx * MathF.Abs(local.Z) <= hz * MathF.Abs(local.X);
        float away = (xFace ? hx : hz) + carveMargin + GRAB_CLEARANCE;
        float faceLength = xFace ? size.Z : size.X;
        float sign = xFace ? -MathF.Sign(local.X) : -MathF.Sign(local.Z);
        if (sign == 0f) sign = -1f;
        float spacing = count > 1 ? MathF.Min(SEAT_SPACING, faceLength / count) : 0f;
        var seats = new ObstacleSeat[count];
        for (int i = 0; i < count; i++)
        {
            float along = (i - (count - 1) * 0.5f) * spacing;
            var grab = SceneObject.Create($"Grab Point {i}", body);
            grab.Transform.LocalPosition = xFace ? new Vector3(sign * away, 0f, along) : new Vector3(along, 0f, sign * away);
            seats[i] = new ObstacleSeat { grabPoint = grab.Transform };
        }
        return seats;
    }

    static bool IsRock(string kind) => kind.Equals("Rock", StringComparison.OrdinalIgnoreCase);

    /// <summary>The obstacle models the game builds.</summary>
    public static readonly string[] KINDS = ["Crate", "Rock"];

    public static bool IsKnownKind(string kind) => KINDS.Any(k => k.Equals(kind, StringComparison.OrdinalIgnoreCase));
}
