using MosaicCrew.Foundation;

namespace MosaicCrew.Gameplay;

/// <summary>Parent of the level's structure objects (scaffolding, crates), cleared when the game ends.</summary>
public sealed class LevelStructureManager : Singleton<LevelStructureManager>
{
    public void GameFinished() => SceneExtension.DestroyAllChildren(Transform);
}
