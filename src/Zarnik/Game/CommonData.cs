using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;

namespace Zarnik.Game;

/// <summary>State shared across scenes for the whole run: scene identifiers, the scene the game is in, the home scene's selection flags.</summary>
public sealed class CommonData
{
    public bool IsFollowState = false;
    public int CurrentNest = -1;
    public bool IsSelectNest = false;
    public int CurrentScene = 2;
    public static readonly int MainScene = 1;
    public static readonly int MapScene = 2;
    /// <summary>Shared by the walk scene and the fight scene.</summary>
    public static readonly int FightScene = 3;
    /// <summary>The catch scene runs under the home scene's identifier.</summary>
    public static readonly int CatchScene = 1;
    public int CurrentMoreIndex = -1;

    private const string MoreAppIndexKey = "MoreAppIndex";

    /// <summary>The run's flags of that engine.</summary>
    public static CommonData Of(Engine engine) => GameSession.Of(engine).Common;

    public static int GetMoreAppIndex(Preferences preferences) => preferences.GetInt(MoreAppIndexKey, 0);

    public static void SetMoreAppIndex(Preferences preferences, int index) => preferences.SetInt(MoreAppIndexKey, index);
}
