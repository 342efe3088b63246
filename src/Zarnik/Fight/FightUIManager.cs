using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>The fight's back button: straight to the village, no ad on the way.</summary>
public class FightUIManager : Component
{
    /// <summary>Where the dragon's state is shown; the HUD fills it in.</summary>
    public SceneObject? DragonStateShow;

    public void BackToMap()
    {
        CommonData.Of(Engine).CurrentScene = CommonData.MapScene;
        Engine.Scenes.LoadScene(SceneNames.Map);
    }
}
