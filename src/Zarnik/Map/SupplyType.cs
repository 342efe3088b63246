namespace Zarnik.Map;

/// <summary>What a dropped supply item gives when it is picked up.</summary>
public enum SupplyType
{
    BALL = 0,
    CANDY = 1,
}
