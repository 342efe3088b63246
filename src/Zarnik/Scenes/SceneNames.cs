namespace Zarnik;

/// <summary>The names the game loads its scenes by.</summary>
public static class SceneNames
{
    public const string Splash = "SplashScene";
    public const string Loading = "LoadingScene";
    public const string Main = "MainScene";
    public const string MainMap = "MainMapScene";
    public const string Catch = "VizedirOzado";
    public const string Walk = "WalkScene";
    public const string Fight = "FightScene";
    public const string Map = "MapScene";

    /// <summary>A stage with every dragon, for looking the art over.</summary>
    public const string Preview = "DragonPreview";

    /// <summary>The collection's panels on their own, for looking them over.</summary>
    public const string Collection = "DragonCollection";
}
