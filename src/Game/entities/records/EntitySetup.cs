using System.Numerics;
using System.Text.Json.Serialization;
using MosaicCrew.Foundation;
using MosaicCrew.Global;
using MosaicCrew.Player;

namespace MosaicCrew.Entities;

/// <summary>
/// One per entity type: the template of each level, the purchase cap and how high merging goes. The
/// templates are filled in by the authoring code; the rest comes from the record file.
/// </summary>
public sealed class EntitySetup
{
    /// <summary>Index L holds the template of level L.</summary>
    [JsonIgnore] public Entity[] entitiesPerLevel = Array.Empty<Entity>();
    public EntityType entityType = EntityType.Worker;
    /// <summary>Levels 0 .. maxLevel - 1 exist; nothing produces maxLevel or above.</summary>
    public int maxLevel = 3;
    [JsonInclude] internal string panelDisplayName = "";
    public bool upgradable = true;
    [JsonInclude] internal int upgradeEntityLevel;
    [JsonInclude] internal bool limitedAmount;
    [JsonInclude] internal int maxAmount = 10;

    /// <summary>Copies the template of the level at the spawn point and registers it; the caller starts it.</summary>
    public Entity Create(int entityLevel, Vector3 spawnPoint, Vector3 idleSpot, bool entityEntity)
    {
        var entity = SceneObjects.Instantiate(entitiesPerLevel[entityLevel], spawnPoint, Vector3.Zero, null, false);
        entity.idleSpot = idleSpot;
        EntitiesManager.instance!.AddEntity(entity, entityEntity);
        return entity;
    }

    public Entity Create(int entityLevel, bool entityEntity)
    {
        var manager = EntitiesManager.instance!;
        var spawnPoint = manager.GetIdleSpot();
        var idleSpot = manager.GetIdleSpot();
        return Create(entityLevel, spawnPoint, idleSpot, entityEntity);
    }

    public Entity GetEntity(int entityLevel) => entitiesPerLevel[entityLevel];

    /// <summary>Entities of this type bought, started or restored in this level; merges do not change it.</summary>
    public int GetCurrentAmount() => EntitiesManager.instance!.GetAmount(entityType);

    public float GetCost()
    {
        float c = GameManager.instance!.gameSettings.GetEntityCost(entityType);
        return c + c * GetCurrentAmount();
    }

    public bool CanAfford() => PlayerWallet.instance!.GetMoney() >= GetCost();

    /// <summary>True while the limits still allow one more entity of the level.</summary>
    public bool IsLimited(int entityLevel)
    {
        if (limitedAmount && GetCurrentAmount() >= maxAmount) return false;
        return entityLevel < maxLevel;
    }

    public bool CanCreate(int entityLevel) => IsLimited(entityLevel) && CanAfford();

    public string DisplayName() => panelDisplayName;

    public int UpgradeEntityLevel() => upgradeEntityLevel;
}
