using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Engine.Tweens;
using MosaicCrew.Foundation;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Level;
using MosaicCrew.Pooling;

namespace MosaicCrew.Entities;

/// <summary>
/// The registry of the level's entities and where they come into the world: the starting and restored
/// workers at an idle spot, bought ones through the cannon, merged ones where the merge happened.
/// </summary>
public sealed class EntitiesManager : Singleton<EntitiesManager>
{
    public const int FLIGHT_PATH_NODES = 25;
    public const float FLIGHT_DURATION = 1f;
    public const int FLIGHT_PATH_RESOLUTION = 10;
    const int SPAWN_FX_POOL_SIZE = 10;
    static readonly Vector3 SpawnFxLift = new(0f, 0.1f, 0f);

    internal ParticleEffect? cannonParticles;
    /// <summary>Element 0 is the launch point, element 1 the point that bends the flight towards it.</summary>
    internal Transform[] cannonPath = Array.Empty<Transform>();
    public EntitySetup[] entitySetups = Array.Empty<EntitySetup>();
    internal ParticleSystemResettable? spawnFXTemplate;

    [RuntimeState] Pool<ParticleSystemResettable>? particlesPool;
    [RuntimeState] LevelPreset? preset;
    [RuntimeState] Dictionary<EntityType, EntitySetup> entitiesSetups = new();
    [RuntimeState] Dictionary<EntityType, int> entitiesAmount = new();
    [RuntimeState] Dictionary<EntityType, List<Entity>> currentEntities = new();
    [RuntimeState] List<Vector3> availableIdleSpots = new();

    /// <summary>
    /// The idle spots the level's opening view shows: handed out before the others, so the starting and
    /// restored crew stand where the player looks.
    /// </summary>
    public Vector3[] openingIdleSpots = Array.Empty<Vector3>();
    [RuntimeState] List<Vector3> inViewIdleSpots = new();

    /// <summary>Scene wiring: the cannon's muzzle effect and its two path points.</summary>
    internal void SetCannon(ParticleEffect muzzle, Transform launchPoint, Transform controlPoint)
    {
        cannonParticles = muzzle;
        cannonPath = new[] { launchPoint, controlPoint };
    }

    /// <summary>Scene wiring: the template of the puff shown where a merged worker appears.</summary>
    internal void SetSpawnFX(ParticleSystemResettable template) => spawnFXTemplate = template;

    /// <summary>Prepares the registry for the level: empty lists, the puff pool, the preset's idle ring.</summary>
    public void OnGameStarted()
    {
        preset = LevelManager.instance?.preset;
        currentEntities = new Dictionary<EntityType, List<Entity>>();
        entitiesSetups = new Dictionary<EntityType, EntitySetup>();
        entitiesAmount = new Dictionary<EntityType, int>();
        particlesPool = spawnFXTemplate != null
            ? new Pool<ParticleSystemResettable>(new TemplateFactory<ParticleSystemResettable>(spawnFXTemplate.Owner, Transform), SPAWN_FX_POOL_SIZE)
            : null;
        availableIdleSpots = preset != null ? new List<Vector3>(preset.GetIdlePoints()) : new List<Vector3>();
        inViewIdleSpots = availableIdleSpots.Where(p => Array.IndexOf(openingIdleSpots, p) >= 0).ToList();
        foreach (var setup in entitySetups)
        {
            if (!entitiesSetups.TryAdd(setup.entityType, setup))
            {
                Log.Error($"Two entity setups for {setup.entityType} in '{Name}': the first is used. Give each entity type one setup.");
                continue;
            }
            entitiesAmount[setup.entityType] = 0;
        }
    }

    /// <summary>The starting worker: at an idle spot, counted, working half a second later.</summary>
    public void InitializeEntities()
    {
        var entity = CreateEntity(EntityType.Worker, 0, false, true);
        entity.OnStart();
    }

    /// <summary>Shoots a bought entity from the cannon onto the field; price and limits are the caller's.</summary>
    public void LaunchEntity(EntityType entityType, int entityLevel)
    {
        if (cannonPath.Length < 2)
        {
            // A scene without a cannon still delivers what was bought, straight to a resting spot.
            Log.Error($"'{Name}' has no cannon path (launch and control points); the {entityType} is placed at an idle spot instead.");
            CreateEntity(entityType, entityLevel, true, true).OnStart();
            return;
        }
        var setup = entitiesSetups[entityType];
        var idleSpot = GetIdleSpot();
        var launchPoint = cannonPath[0].Position;
        var entity = setup.Create(entityLevel, launchPoint, idleSpot, true);
        entity.brain!.brainLocker.AddTag(EntityStateNames.CANNON_TAG);
        entity.mergeLocker.AddTag(EntityStateNames.CANNON_TAG);
        entity.animator?.SetBool(Entity.ANIM_FALLING, true);
        if (entity.navMeshAgent != null) entity.navMeshAgent.Enabled = false;

        var a = launchPoint + VectorExtension.RandomPoint(1f);
        var b = cannonPath[1].Position + VectorExtension.RandomPoint(1f);
        var r = VectorExtension.RandomPoint(1f);
        var c = new Vector3(r.X, 0f, r.Z);
        var path = MathExtension.CreatePath(a, b, c, FLIGHT_PATH_NODES);
        var heading = new Vector3(c.X - launchPoint.X, 0f, c.Z - launchPoint.Z);
        if (heading.LengthSquared() > 1e-6f) entity.Transform.Rotation = Angles.LookRotation(heading, Axes.Up); // flies facing where it lands
        entity.Transform.FollowPath(path, FLIGHT_DURATION, PathMode.Linear, FLIGHT_PATH_RESOLUTION)
            .WithTarget(entity)
            .OnComplete(() => OnEntityLand(entity));

        cannonParticles?.Play();
        Kick(cannonPath[0].Parent);
        AudioManager.instance?.Play(AudioKey.Entity_Cannon_Launch);
    }

    public Entity CreateEntity(EntityType entityType, int entityLevel, bool emitParticles, bool addEntityAmount)
    {
        var spot = GetIdleSpot();
        return CreateEntity(entityType, entityLevel, spot, spot, emitParticles, addEntityAmount);
    }

    public Entity CreateEntity(EntityType entityType, int entityLevel, Vector3 spawnPoint, Vector3 idleSpot, bool emitParticles, bool addEntityAmount)
    {
        var entity = entitiesSetups[entityType].Create(entityLevel, spawnPoint, idleSpot, addEntityAmount);
        if (emitParticles) CreateSpawnFX(entity.Transform, entity.entityStats!.entitySkinColor);
        return entity;
    }

    /// <summary>The merged entity, where the leader stands, with its puff; the merge system starts it.</summary>
    public Entity CreateEntityByMerge(MergeData mergeData, bool addEntityAmount)
    {
        var leaderPosition = mergeData.entities[0].Transform.Position;
        var entity = CreateEntity(mergeData.entityType, mergeData.entityNextLevel, leaderPosition, GetIdleSpot(), false, addEntityAmount);
        CreateSpawnFX(entity.Transform, entity.entityStats!.entitySkinColor);
        return entity;
    }

    public void AddEntity(Entity entity, bool addEntityAmount)
    {
        if (!currentEntities.TryGetValue(entity.entityType, out var list))
        {
            list = new List<Entity>();
            currentEntities.Add(entity.entityType, list);
        }
        list.Add(entity);
        entitiesVersion++;
        if (addEntityAmount)
        {
            entitiesAmount.TryGetValue(entity.entityType, out int amount);
            entitiesAmount[entity.entityType] = amount + 1;
        }
    }

    /// <summary>Takes the entity off its type's list; the purchase count stays.</summary>
    public void RemoveEntity(Entity entity)
    {
        if (currentEntities.TryGetValue(entity.entityType, out var list) && list.Remove(entity)) entitiesVersion++;
    }

    [RuntimeState] int entitiesVersion;

    /// <summary>Changes whenever an entity joins or leaves a list.</summary>
    public int EntitiesVersion => entitiesVersion;

    /// <summary>How many entities of the type count as bought in this level, as a restored save brings it back.</summary>
    public void SetAmount(EntityType entityType, int amount) => entitiesAmount[entityType] = Math.Max(0, amount);

    public int GetAmount(EntityType entityType) => entitiesAmount.TryGetValue(entityType, out int amount) ? amount : 0;

    public Dictionary<EntityType, int> GetEntitiesAmount() => entitiesAmount;

    public Dictionary<EntityType, List<Entity>> GetEntities() => currentEntities;

    /// <summary>The live entities of the type; a type nobody registered yet has none (and stays unregistered).</summary>
    public List<Entity> GetEntities(EntityType entityType) =>
        currentEntities.TryGetValue(entityType, out var list) ? list : new List<Entity>();

    public EntitySetup[] GetEntitySetups() => entitySetups;

    public EntitySetup GetEntitySetup(EntityType entityType) => entitiesSetups[entityType];

    /// <summary>A free spot of the idle ring, drawn at random; the board's centre once all are taken.</summary>
    public Vector3 GetIdleSpot()
    {
        int count = availableIdleSpots.Count;
        if (count == 0) return Vector3.Zero;
        var spot = inViewIdleSpots.Count > 0 ? inViewIdleSpots.GetRandom() : availableIdleSpots.GetRandom();
        inViewIdleSpots.Remove(spot);
        availableIdleSpots.Remove(spot);
        return spot;
    }

    public void GameFinished(bool victory)
    {
        foreach (var list in currentEntities.Values)
            for (int i = 0; i < list.Count; i++) list[i].GameFinished(victory);
    }

    /// <summary>The shot's recoil: the gun jolts back along its carriage and rolls forward again, with a shudder (none with calm motion).</summary>
    static void Kick(Transform? cannon)
    {
        if (cannon == null || cannon.IsTweening() || Global.SettingsManager.Calm) return;
        cannon.ShakeScale(0.3f, 0.12f, 12, 30f, true, false);
        var model = cannon.Find(CANNON_MODEL);
        if (model == null || model.IsTweening()) return;
        var rest = model.LocalPosition;
        model.LocalPosition = rest + new Vector3(0f, 0f, -RECOIL);
        model.LocalMoveTo(rest, 0.45f).WithEase(Ease.OutBack);
    }

    /// <summary>The cannon's drawn parts, moved by the recoil; and how far back the shot throws them.</summary>
    public const string CANNON_MODEL = "Cannon Model";
    const float RECOIL = 0.45f;

    void OnEntityLand(Entity entity)
    {
        if (!entity.IsAlive) return;
        entity.brain!.brainLocker.RemoveTag(EntityStateNames.CANNON_TAG);
        entity.mergeLocker.RemoveTag(EntityStateNames.CANNON_TAG);
        entity.animator?.SetBool(Entity.ANIM_FALLING, false);
        entity.OnStart();
        // A puff where it lands, as where a merged worker appears.
        CreateSpawnFX(entity.Transform, entity.entityStats!.entitySkinColor);
        AudioManager.instance?.Play(AudioKey.Entity_Cannon_Land_Impact);
    }

    void CreateSpawnFX(Transform transformTarget, Color color)
    {
        if (particlesPool == null) return;
        var pool = particlesPool;
        var puff = pool.Allocate();
        if (puff.particle != null) RecolorParticles(puff.particle, color);
        puff.Transform.Position = transformTarget.Position + SpawnFxLift;
        puff.Owner.SetActive(true);
        puff.onReset += () => pool.Release(puff);
        puff.particle?.Play();
    }

    static void RecolorParticles(ParticleEffect particleSystem, Color color)
    {
        foreach (var effect in particleSystem.Owner.GetComponentsInChildren<ParticleEffect>(true)) effect.rendererColor = color;
    }
}
