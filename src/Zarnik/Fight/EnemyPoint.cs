using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>The way into the arena: pressing the marker opens the fight scene at once.</summary>
public class EnemyPoint : Component
{
    protected override void OnPointerPressed()
    {
        CommonData.Of(Engine).CurrentScene = CommonData.FightScene;
        Engine.Scenes.LoadScene(SceneNames.Fight);
    }
}
