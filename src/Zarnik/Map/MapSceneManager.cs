using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>Runs "MapScene", the village the fight scene and the creature panel come back to; its one way out leads home.</summary>
public class MapSceneManager : Component
{
    protected override void OnFirstFrame()
    {
    }

    /// <summary>Home, straight away: no ad and no change of the scene identifier on this way.</summary>
    public void BackToMainScene() => Engine.Scenes.LoadScene(SceneNames.Main);
}
