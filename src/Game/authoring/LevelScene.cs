using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Particles;
using MosaicCrew.Entities;
using MosaicCrew.Gameplay;
using MosaicCrew.Global;
using MosaicCrew.Player;
using MosaicCrew.Save;

namespace MosaicCrew.Authoring;

/// <summary>
/// One level's scene: the board with its piles, the workers' manager and cannon, the obstacles, the camera
/// rig, the interface and the game flow. The level manager comes last, so its start runs after every other
/// component of the scene has been created.
/// </summary>
public static class LevelScene
{
    public static void Register(Runtime runtime, GameContent content)
    {
        foreach (var level in content.levels)
            runtime.Scenes.Register(level.preset.sceneName, scene => Build(scene, level, content));
    }

    public static void Build(Scene scene, LevelDefinition level, GameContent content)
    {
        var board = LevelSceneBuilder.BuildBoard(scene, level, content.board);
        var managers = SceneObject.Create("Level Managers");
        GlobalServices.AddEconomyTo(managers, content.moveSpeedUpgrade);
        var entities = content.workers.BuildScenePart(board.layout);
        entities.openingIdleSpots = board.camera.openingIdleSpots;

        SceneObject.Create("Level Structure").AddComponent<LevelStructureManager>();
        SceneObject.Create("Merge System").AddComponent<EntitiesMergeSystem>();
        SceneObject.Create("Save Manager").AddComponent<SaveManager>();

        CameraRig.Build(board.camera, board.layout.playMin, board.layout.playMax);
        var input = SceneObject.Create("Player Input").AddComponent<PlayerInput>();
        input.tapParticle = TapBurst();

        ScreensAuthoring.Build(content.panels);

        SceneObject.Create("Gameplay Manager").AddComponent<GameplayManager>();
        var levelManager = SceneObject.Create("Level Manager").AddComponent<LevelManager>();
        levelManager.preset = level.preset;
        levelManager.database = content.board.database;
        board.puzzlesManager.levelManager = levelManager;
    }

    /// <summary>Where a tap lands on the ground: a ripple spreading flat over it and a spray of bright sparks.</summary>
    static ParticleEffect TapBurst()
    {
        var effect = SceneObject.Create("Tap Burst").AddComponent<ParticleEffect>();
        effect.duration = 0.4f;
        effect.bursts = new[] { new ParticleBurst(0f, 14) };
        effect.shape = ParticleShape.Hemisphere;
        effect.shapeRadius = 0.15f;
        effect.startSpeedMin = 2.5f;
        effect.startSpeedMax = 4.5f;
        effect.startLifetimeMin = 0.3f;
        effect.startLifetimeMax = 0.5f;
        effect.startSizeMin = 0.18f;
        effect.startSizeMax = 0.3f;
        effect.startColor = new Engine.Mathematics.Color(1f, 1f, 0.92f, 1f);
        effect.endColor = new Engine.Mathematics.Color(1f, 0.85f, 0.4f, 0f);
        effect.gravity = -7f;
        effect.drag = 1.5f;

        // The ripple plays with its parent.
        var ring = SceneObject.Create("Tap Ripple", effect.Transform).AddComponent<ParticleEffect>();
        ring.renderMode = ParticleRenderMode.Horizontal;
        ring.duration = 0.1f;
        ring.bursts = new[] { new ParticleBurst(0f, 1) };
        ring.shapeRadius = 0f;
        ring.startSpeedMin = ring.startSpeedMax = 0f;
        ring.startLifetimeMin = ring.startLifetimeMax = 0.35f;
        ring.startSizeMin = ring.startSizeMax = 0.4f;
        ring.sizeOverLifeEnd = 5f;
        ring.gravity = 0f;
        ring.startColor = new Engine.Mathematics.Color(1f, 1f, 1f, 0.55f);
        ring.endColor = new Engine.Mathematics.Color(1f, 1f, 1f, 0f);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        return effect;
    }
}
