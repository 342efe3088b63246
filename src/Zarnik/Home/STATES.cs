namespace Zarnik.Home;

/// <summary>What the home camera is doing; only following has behaviour.</summary>
public enum STATES
{
    Follow = 0,
    Mimic = 1,
    Free = 2,
}
