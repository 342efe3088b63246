using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// Dresses the avatar as the boy or the girl of the player's record. It works at creation, when the saved
/// data is sure to be loaded, so the first drawn frame already shows the right figure.
/// </summary>
public sealed class PlayerFigure : Component
{
    public SceneObject? Figure { get; private set; }

    protected override void OnCreated()
    {
        int gender = GameDataManager.Of(Engine)?.userData?.User_gender ?? 0;
        Figure = Engine.Resources.Instantiate(gender == 0 ? FigureTemplates.Boy : FigureTemplates.Girl, Object);
        // On the player's layer, so the supply view's camera can look past the figure at the marker.
        int layer = Object.Layer;
        if (Figure is not null)
            foreach (var o in Figure.SelfAndDescendants()) o.Layer = layer;
    }
}
