using System.Text.Json.Serialization;
using MosaicCrew.Engine.Diagnostics;
using MosaicCrew.Engine.Mathematics;
using MosaicCrew.Entities;

namespace MosaicCrew.Gameplay;

/// <summary>The economy's base prices and starting balance, and the option of one skin colour for all workers.</summary>
public sealed class GameSettings
{
    /// <summary>The record's file in content/records/.</summary>
    public const string RECORD_NAME = "game-settings";

    [JsonInclude] internal EntityCost[] entityCosts = [];

    public float mergeCost = 5f;
    public float mergeCostMultiplier = 1f;
    public bool uniformEntityColors;
    public Color uniformSkinColor = Color.white;
    public float colorCost = 5f;
    public float startMoneyAmount = 50f;

    public GameSettings() { }

    public GameSettings(params EntityCost[] entityCosts) => this.entityCosts = entityCosts;

    /// <summary>The base price of one entity of the type; the first matching row wins.</summary>
    public float GetEntityCost(EntityType entityType)
    {
        var costs = entityCosts;
        for (int i = 0; i < costs.Length; i++)
        {
            if (costs[i].entityType == entityType) return costs[i].cost;
        }
        Log.Error("[ERROR] Can't find Entity Cost!");
        return 0f;
    }

    /// <summary>One row of the entity price list.</summary>
    public sealed class EntityCost
    {
        public EntityType entityType;
        public float cost;

        public EntityCost() { }

        public EntityCost(EntityType entityType, float cost)
        {
            this.entityType = entityType;
            this.cost = cost;
        }
    }
}
