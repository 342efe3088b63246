namespace Zarnik.Game;

/// <summary>The two states of a settings switch.</summary>
public enum ToggleStates
{
    ON = 0,
    OFF = 1,
}
