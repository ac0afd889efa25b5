namespace Broadside.Content.Battle;

/// <summary>The enemy ship template's values, as <c>content/battle/battle.json</c> gives them.</summary>
public sealed record EnemyTemplateValues(
    string Design,
    float AreaToChase,
    float AreaToStop,
    float TurnFactor,
    float DecisionDelay,
    float Health,
    float Damage,
    float Range,
    float AgentTurnRate,
    float AgentAcceleration);
