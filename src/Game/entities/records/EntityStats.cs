using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Entities;

/// <summary>What every entity of one level is: its speed terms and its body colour.</summary>
public class EntityStats
{
    public int entityLevel;
    /// <summary>Body colour of this level; also the spawn puff and the speed trails.</summary>
    public Color entitySkinColor = Color.white;
    public float moveSpeed;
    public float tapBonusMoveSpeed;
    /// <summary>Factor on the global move speed bought as an upgrade.</summary>
    public float upgradeSpeedMultiplier = 1f;
}
