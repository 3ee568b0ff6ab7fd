using MosaicCrew.Engine.Core;

namespace MosaicCrew.Foundation;

// Managers that designers place in scenes but that carry no behaviour of their own.

public sealed class WorldManager : Singleton<WorldManager> { }

public sealed class PlayerManager : Singleton<PlayerManager> { }

public sealed class TutorialManager : Singleton<TutorialManager> { }

public sealed class LevelConstructor : Singleton<LevelConstructor>
{
    /// <summary>The scene's level manager, as laid out by the level builder; nothing reads it at run time.</summary>
    public Component? levelManager;

    /// <summary>The board's mesh holder, for tools; nothing reads it at run time.</summary>
    public Component? meshFilter;
}
