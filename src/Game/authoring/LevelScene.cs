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

    /// <summary>The little white burst where a tap lands on the ground.</summary>
    static ParticleEffect TapBurst()
    {
        var effect = SceneObject.Create("Tap Burst").AddComponent<ParticleEffect>();
        effect.duration = 0.4f;
        effect.bursts = new[] { new ParticleBurst(0f, 10) };
        effect.shape = ParticleShape.Hemisphere;
        effect.shapeRadius = 0.15f;
        effect.startSpeedMin = 2f;
        effect.startSpeedMax = 3.5f;
        effect.startLifetimeMin = 0.25f;
        effect.startLifetimeMax = 0.45f;
        effect.startSizeMin = 0.12f;
        effect.startSizeMax = 0.2f;
        effect.startColor = new Engine.Mathematics.Color(1f, 1f, 1f, 0.95f);
        effect.endColor = new Engine.Mathematics.Color(1f, 0.95f, 0.7f, 0f);
        effect.gravity = -6f;
        return effect;
    }
}
