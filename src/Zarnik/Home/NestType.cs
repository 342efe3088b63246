namespace Zarnik.Home;

/// <summary>A nest's element. Nothing behaves differently by it; it names the look.</summary>
public enum NestType
{
    Gold = 0,
    Wood = 1,
    Water = 2,
    Fire = 3,
    Soil = 4,
    Wind = 5,
}
