using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Navigation;
using MosaicCrew.Engine.Rendering;
using MosaicCrew.Entities;

namespace MosaicCrew.Authoring;

/// <summary>
/// Builds the worker template of one level: the entity with its brain, state machine and states, the
/// navigation agent, the animator, a small low-poly figure that the host poses from the animator, the
/// backpack point and the two speed trails.
/// </summary>
public static class WorkerTemplate
{
    /// <summary>The first state the brain enters after its half-second start.</summary>
    public const string INIT_STATE = EntityStateNames.IDLE;

    /// <summary>Where carried pieces stack: on the worker's back, just above the backpack frame.</summary>
    public static readonly Vector3 BackpackPoint = new(0f, 0.95f, -0.32f);

    public const float AGENT_RADIUS = 0.3f;

    static readonly Color HeadColor = Color.FromBytes(0xF2, 0xC9, 0xA0);
    static readonly Color LimbColor = Color.FromBytes(0x3A, 0x3F, 0x4B);
    static readonly Color FrameColor = Color.FromBytes(0x8A, 0x5A, 0x34);

    /// <summary>Builds one template per level, in level order.</summary>
    public static Entity[] BuildAll(IReadOnlyList<WorkerStats> statsPerLevel)
    {
        var templates = new Entity[statsPerLevel.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = Build(statsPerLevel[i]);
        return templates;
    }

    public static Entity Build(WorkerStats stats)
    {
        var root = SceneObject.CreateTemplate($"Worker {stats.entityLevel}");
        var entity = root.AddComponent<Entity>();
        entity.entityType = EntityType.Worker;
        entity.entityStats = stats;

        var agent = root.AddComponent<NavAgent>();
        agent.radius = AGENT_RADIUS;
        agent.acceleration = 24f;
        agent.angularSpeed = 720f;
        agent.stoppingDistance = 0.05f;
        // Agents come alive in Entity.OnStart; a fresh copy stands still until then.
        agent.Enabled = false;
        entity.navMeshAgent = agent;

        // Parameters: "locomotionVelocity" (float), "falling", "dance", "push" (bools); unset ones read 0 / false.
        var animator = root.AddComponent<Animator>();
        entity.animator = animator;

        var brain = root.AddComponent<WorkerBrain>();
        brain.entity = entity;
        brain.initStateMachine = INIT_STATE;
        entity.brain = brain;

        var machine = root.AddComponent<EntityStateMachine>();
        machine.brain = brain;
        brain.stateMachine = machine;

        var backpack = SceneObject.CreateTemplate("Backpack", root.Transform);
        backpack.Transform.LocalPosition = BackpackPoint;

        AddState<IdleWorkerState>(root, machine, EntityStateNames.IDLE);
        AddState<FindPuzzleWorkerState>(root, machine, EntityStateNames.FIND_PUZZLE);
        AddState<PickupWorkerState>(root, machine, EntityStateNames.PICKUP).backpackTransform = backpack.Transform;
        AddState<FindLevelTileWorkerState>(root, machine, EntityStateNames.FIND_LEVEL_TILE);
        AddState<BuildWorkerState>(root, machine, EntityStateNames.BUILD);
        AddState<EntityMoveState>(root, machine, EntityStateNames.MOVE);
        AddState<EntityMergeState>(root, machine, EntityStateNames.MERGE);
        AddState<PushObstacleWorkerState>(root, machine, EntityStateNames.PUSH_OBSTACLES);

        var skin = root.AddComponent<EntitySkin>();
        skin.entity = entity;
        skin.skinnedMeshRenderer = BuildFigure(root.Transform);
        entity.entitySkin = skin;

        var vfx = root.AddComponent<EntityVFX>();
        vfx.entity = entity;
        vfx.trailBonuses = new[]
        {
            AddTrail(root.Transform, "Trail L", new Vector3(-0.18f, 0.12f, -0.05f)),
            AddTrail(root.Transform, "Trail R", new Vector3(0.18f, 0.12f, -0.05f)),
        };

        var label = SceneObject.CreateTemplate("State Label", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var text = label.AddComponent<WorldText>();
        text.size = 0.22f;
        label.SetActive(false);
        var debugger = root.AddComponent<EntityStateDebugger>();
        debugger.entityBrain = brain;
        debugger.debuggerText = text;

        var locomotion = root.AddComponent<EntityLocomotionDebug>();
        locomotion.navMeshAgent = agent;

        return entity;
    }

    static T AddState<T>(SceneObject root, EntityStateMachine machine, string name) where T : EntityState, new()
    {
        var state = root.AddComponent<T>();
        state.stateName = name;
        machine.entityStates.Add(state);
        return state;
    }

    /// <summary>
    /// The figure, about 1.1 units tall, facing +z: legs, torso, arms, head and a backpack frame. Parts are
    /// named so the host can pose them ("Leg L", "Arm R", ...). Returns the torso, which takes the skin colour.
    /// </summary>
    static MeshRenderer BuildFigure(Transform root)
    {
        var figure = SceneObject.CreateTemplate("Figure", root);
        var torso = Part(figure.Transform, "Body", PrimitiveType.Cube, new Vector3(0f, 0.62f, 0f), new Vector3(0.42f, 0.45f, 0.26f), Color.white);
        Part(figure.Transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.0f, 0.01f), new Vector3(0.28f, 0.28f, 0.28f), HeadColor);
        Part(figure.Transform, "Arm L", PrimitiveType.Cube, new Vector3(-0.28f, 0.62f, 0f), new Vector3(0.11f, 0.42f, 0.12f), LimbColor);
        Part(figure.Transform, "Arm R", PrimitiveType.Cube, new Vector3(0.28f, 0.62f, 0f), new Vector3(0.11f, 0.42f, 0.12f), LimbColor);
        Part(figure.Transform, "Leg L", PrimitiveType.Cube, new Vector3(-0.11f, 0.2f, 0f), new Vector3(0.14f, 0.4f, 0.16f), LimbColor);
        Part(figure.Transform, "Leg R", PrimitiveType.Cube, new Vector3(0.11f, 0.2f, 0f), new Vector3(0.14f, 0.4f, 0.16f), LimbColor);
        // Backpack frame: two uprights and a shelf the pieces sit on.
        Part(figure.Transform, "Frame L", PrimitiveType.Cube, new Vector3(-0.16f, 0.7f, -0.2f), new Vector3(0.05f, 0.55f, 0.05f), FrameColor);
        Part(figure.Transform, "Frame R", PrimitiveType.Cube, new Vector3(0.16f, 0.7f, -0.2f), new Vector3(0.05f, 0.55f, 0.05f), FrameColor);
        Part(figure.Transform, "Frame Shelf", PrimitiveType.Cube, new Vector3(0f, 0.47f, -0.3f), new Vector3(0.38f, 0.04f, 0.22f), FrameColor);
        return torso;
    }

    static MeshRenderer Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Color color) =>
        ShapeParts.Add(parent, name, shape, new Material(color, name), position, scale);

    static Trail AddTrail(Transform root, string name, Vector3 position)
    {
        var o = SceneObject.CreateTemplate(name, root);
        o.Transform.LocalPosition = position;
        var trail = o.AddComponent<Trail>();
        trail.emitting = false;
        trail.startWidth = 0.12f;
        trail.endWidth = 0f;
        trail.time = 0.35f;
        return trail;
    }
}
