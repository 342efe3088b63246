namespace Zarnik.Game;

/// <summary>The kinds of object a map marker can stand for.</summary>
public enum MarkerType
{
    MARKER = 0,
    VEZIZIV = 1,
    GARBAGE = 2,
    Reward = 3,
    NONE = 4,
}
