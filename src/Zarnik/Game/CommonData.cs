using Zarnik.Platform.Device;

namespace Zarnik.Game;

/// <summary>State shared across scenes for the whole run: scene identifiers, the scene the game is in, the home scene's selection flags.</summary>
public static class CommonData
{
    public static bool IsFollowState = false;
    public static int CurrentNest = -1;
    public static bool IsSelectNest = false;
    public static int CurrentScene = 2;
    public static readonly int MainScene = 1;
    public static readonly int MapScene = 2;
    /// <summary>Shared by the walk scene and the fight scene.</summary>
    public static readonly int FightScene = 3;
    /// <summary>The catch scene runs under the home scene's identifier.</summary>
    public static readonly int CatchScene = 1;
    public static int CurrentMoreIndex = -1;

    private const string MoreAppIndexKey = "MoreAppIndex";

    public static int GetMoreAppIndex(Preferences preferences) => preferences.GetInt(MoreAppIndexKey, 0);

    public static void SetMoreAppIndex(Preferences preferences, int index) => preferences.SetInt(MoreAppIndexKey, index);

    /// <summary>Back to the values of a fresh launch (tests start every case from here).</summary>
    public static void ResetForNewRun()
    {
        IsFollowState = false;
        CurrentNest = -1;
        IsSelectNest = false;
        CurrentScene = 2;
        CurrentMoreIndex = -1;
    }
}
