using MosaicCrew.Foundation;
using MosaicCrew.Level;

namespace MosaicCrew.Gameplay;

/// <summary>Sets the level's parts up in their fixed order once every component of the scene exists.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public LevelPreset? preset;
    public LevelDatabase? database;
}
