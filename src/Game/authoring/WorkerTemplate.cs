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

    /// <summary>
    /// Carried pieces are drawn at this share of their field size (the backpack's scale), so a full stack
    /// leaves the worker in sight; stack heights count in the backpack's own space.
    /// </summary>
    public const float CARRY_SCALE = 0.55f;

    /// <summary>Where carried pieces stack: the first piece's slab rests on the backpack frame's shelf.</summary>
    public static readonly Vector3 BackpackPoint = new(0f, ShelfTop - 0.25f * CARRY_SCALE, -0.385f);

    const float ShelfTop = 0.38f;

    public const float AGENT_RADIUS = 0.3f;

    /// <summary>Below this share of the screen's height (per unit of the figure's scale) the figure drops its fine details.</summary>
    public const float DETAIL_SCREEN_SHARE = 0.03f;

    /// <summary>Below this share (as <see cref="DETAIL_SCREEN_SHARE"/>) the figure is about 20 pixels tall on a 960-pixel screen and drops the hat's brim too.</summary>
    public const float BRIM_SCREEN_SHARE = 0.018f;

    /// <summary>The figure's height at scale 1, feet to hat.</summary>
    const float FigureUnitHeight = 1.15f;

    /// <summary>
    /// The figure is drawn larger than the tiles it walks on, the way toy builders are, and a little larger
    /// with every worker level, so a merged worker reads as the bigger one.
    /// </summary>
    public static float FigureScale(int level) => 1.6f + 0.12f * Math.Max(0, level);

    /// <summary>World height of a worker of this level, feet to hat.</summary>
    public static float FigureHeight(int level) => FigureUnitHeight * FigureScale(level);

    static readonly Color HeadColor = Color.FromBytes(0xF2, 0xC9, 0xA0);
    static readonly Color LimbColor = Color.FromBytes(0x3A, 0x46, 0x5E);
    static readonly Color BootColor = Color.FromBytes(0x4A, 0x34, 0x28);
    static readonly Color EyeColor = Color.FromBytes(0x22, 0x22, 0x2A);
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

        var figure = BuildFigure(root.Transform, out var skinParts, out var details, out var brim);
        // Eyes, hands, boots, straps and the frame's uprights are a pixel or two wide once a worker is small
        // on screen: they are left out there, a third of the figure's parts, and nothing visible goes. The
        // hat's brim goes once it is half a pixel thick and sticks out by less than that.
        var lod = figure.AddComponent<LodGroup>();
        lod.SetLevels(details.Append(brim).ToArray(), new[] { brim });
        lod.switchHeights = new[] { DETAIL_SCREEN_SHARE, BRIM_SCREEN_SHARE };
        figure.Transform.LocalScale = new Vector3(FigureScale(stats.entityLevel));
        var shadow = root.AddComponent<BlobShadow>();
        shadow.radius = 0.42f * FigureScale(stats.entityLevel);
        shadow.opacity = 0.9f;
        // The stack rides on the figure, so it bobs, leans and turns with the pose.
        var backpack = SceneObject.CreateTemplate("Backpack", figure.Transform);
        backpack.Transform.LocalPosition = BackpackPoint;
        // The stack keeps its size in the world whatever the figure's scale.
        backpack.Transform.LocalScale = new Vector3(CARRY_SCALE / FigureScale(stats.entityLevel));
        AddStackRuns(backpack, brain, stats.pickupAmount);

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
        skin.skinnedMeshRenderer = skinParts[0];
        skin.skinParts = skinParts[1..];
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
        var badgeObject = SceneObject.CreateTemplate("Level Label", root.Transform);
        badgeObject.Transform.LocalPosition = new Vector3(0f, FigureHeight(stats.entityLevel) + 0.45f, 0f);
        var badgeText = badgeObject.AddComponent<WorldText>();
        badgeText.size = 0.55f;
        badgeText.outlineColor = new Color(0.1f, 0.1f, 0.15f, 0.85f);
        badgeObject.SetActive(false);
        var badge = root.AddComponent<EntityLevelBadge>();
        badge.entity = entity;
        badge.label = badgeText;

        var debugger = root.AddComponent<EntityStateDebugger>();
        debugger.entityBrain = brain;
        debugger.debuggerText = text;

        var locomotion = root.AddComponent<EntityLocomotionDebug>();
        locomotion.navMeshAgent = agent;

        return entity;
    }

    /// <summary>
    /// Below this share of the screen per unit of the backpack's scale (the figure about 16 pixels tall) the
    /// gaps between carried pieces are a tenth of a pixel, and the stack is drawn as one box per run of one
    /// colour. Above it the gaps still show as faint lines now and then.
    /// </summary>
    public const float STACK_SCREEN_SHARE = 0.005f;

    /// <summary>A stack of more runs of one colour than this draws its pieces at every size.</summary>
    const int MaxStackRuns = 8;

    static void AddStackRuns(SceneObject backpack, WorkerBrain brain, int pickupAmount)
    {
        var runs = new MeshRenderer[Math.Clamp(pickupAmount, 1, MaxStackRuns)];
        var material = new Material(Color.white, "Stack Run");
        for (int i = 0; i < runs.Length; i++)
        {
            runs[i] = ShapeParts.Add(backpack.Transform, $"Stack Run {i}", PrimitiveType.Cube, material, Vector3.Zero, Vector3.One);
            runs[i].enabled = false;
        }
        var lod = backpack.AddComponent<LodGroup>();
        lod.SetLevels(Array.Empty<MeshRenderer>(), runs);
        lod.switchHeights = new[] { STACK_SCREEN_SHARE };
        var stack = backpack.AddComponent<CarriedStack>();
        stack.brain = brain;
        stack.lod = lod;
        stack.runs = runs;
    }

    static T AddState<T>(SceneObject root, EntityStateMachine machine, string name) where T : EntityState, new()
    {
        var state = root.AddComponent<T>();
        state.stateName = name;
        machine.entityStates.Add(state);
        return state;
    }

    /// <summary>
    /// The figure, about 1.15 units tall, facing +z: legs with boots, torso, arms with hands, a head with
    /// eyes and a hard hat, and a backpack frame with shoulder straps. Parts are named so the host can pose
    /// them ("Leg L", "Arm R", ...). The torso comes first in <paramref name="skinParts"/>, then the sleeves
    /// and the hat: they all wear the worker's skin colour, the hat so it reads from the overview.
    /// </summary>
    static SceneObject BuildFigure(Transform root, out MeshRenderer[] skinParts, out MeshRenderer[] details, out MeshRenderer brim)
    {
        var figure = SceneObject.CreateTemplate("Figure", root);
        var f = figure.Transform;
        var skin = new Material(Color.white, "Skin");
        var limb = new Material(LimbColor, "Trousers");
        var boot = new Material(BootColor, "Boots");
        var face = new Material(HeadColor, "Face");
        var eye = new Material(EyeColor, "Eyes");
        var wood = new Material(FrameColor, "Backpack Frame");

        var torso = Part(f, "Body", PrimitiveType.Cube, new Vector3(0f, 0.56f, 0f), new Vector3(0.4f, 0.4f, 0.26f), skin);
        var legL = Part(f, "Leg L", PrimitiveType.Capsule, new Vector3(-0.1f, 0.2f, 0f), new Vector3(0.3f, 0.4f, 0.32f), limb);
        var legR = Part(f, "Leg R", PrimitiveType.Capsule, new Vector3(0.1f, 0.2f, 0f), new Vector3(0.3f, 0.4f, 0.32f), limb);
        var fine = new List<MeshRenderer>();
        foreach (var leg in new[] { legL, legR })
            fine.Add(Child(leg.Transform, "Boot", PrimitiveType.Cube, new Vector3(0f, -0.17f, 0.03f), new Vector3(0.15f, 0.07f, 0.21f), boot));
        var armL = Part(f, "Arm L", PrimitiveType.Capsule, new Vector3(-0.265f, 0.56f, 0f), new Vector3(0.24f, 0.4f, 0.24f), skin);
        var armR = Part(f, "Arm R", PrimitiveType.Capsule, new Vector3(0.265f, 0.56f, 0f), new Vector3(0.24f, 0.4f, 0.24f), skin);
        foreach (var arm in new[] { armL, armR })
            fine.Add(Child(arm.Transform, "Hand", PrimitiveType.Sphere, new Vector3(0f, -0.19f, 0f), new Vector3(0.12f), face));
        var head = Part(f, "Head", PrimitiveType.Sphere, new Vector3(0f, 0.93f, 0.01f), new Vector3(0.32f), face);
        fine.Add(Child(head.Transform, "Eye L", PrimitiveType.Sphere, new Vector3(-0.065f, 0.02f, 0.145f), new Vector3(0.05f, 0.06f, 0.03f), eye));
        fine.Add(Child(head.Transform, "Eye R", PrimitiveType.Sphere, new Vector3(0.065f, 0.02f, 0.145f), new Vector3(0.05f, 0.06f, 0.03f), eye));
        var hat = Child(head.Transform, "Hard Hat", PrimitiveType.Sphere, new Vector3(0f, 0.09f, -0.01f), new Vector3(0.35f, 0.24f, 0.35f), skin);
        brim = Child(head.Transform, "Hat Brim", PrimitiveType.Cylinder, new Vector3(0f, 0.07f, 0.02f), new Vector3(0.4f, 0.03f, 0.42f), skin);

        // Backpack frame: two uprights behind the back, straps over the shoulders and the shelf the pieces sit on.
        fine.Add(Part(f, "Frame L", PrimitiveType.Cube, new Vector3(-0.15f, 0.6f, -0.16f), new Vector3(0.05f, 0.48f, 0.05f), wood));
        fine.Add(Part(f, "Frame R", PrimitiveType.Cube, new Vector3(0.15f, 0.6f, -0.16f), new Vector3(0.05f, 0.48f, 0.05f), wood));
        fine.Add(Part(f, "Strap L", PrimitiveType.Cube, new Vector3(-0.11f, 0.6f, 0.135f), new Vector3(0.05f, 0.32f, 0.02f), wood));
        fine.Add(Part(f, "Strap R", PrimitiveType.Cube, new Vector3(0.11f, 0.6f, 0.135f), new Vector3(0.05f, 0.32f, 0.02f), wood));
        Part(f, "Frame Shelf", PrimitiveType.Cube, new Vector3(0f, ShelfTop - 0.02f, -0.3f), new Vector3(0.36f, 0.04f, 0.3f), wood);
        skinParts = new[] { torso, armL, armR, hat, brim };
        details = fine.ToArray();
        return figure;
    }

    /// <summary>A part under a posed part, so it follows that part's pose; offset and size in figure units.</summary>
    static MeshRenderer Child(Transform parent, string name, PrimitiveType shape, Vector3 offset, Vector3 size, Material material)
    {
        var s = parent.LocalScale;
        return ShapeParts.Add(parent, name, shape, material, offset / s, size / s);
    }

    static MeshRenderer Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material) =>
        ShapeParts.Add(parent, name, shape, material, position, scale);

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
