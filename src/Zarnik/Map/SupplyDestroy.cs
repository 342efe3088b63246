using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>One dropped supply item: it chimes when it appears, and a tap collects it into the saved stock.</summary>
public sealed class SupplyDestroy : Component
{
    /// <summary>Template path of the effect left where the item was picked up; none for no effect.</summary>
    public string? DestroyParticle;
    public SupplyType supplyType;
    public SceneObject? particle;

    protected override void OnEnabled() => SoundManager.Of(Engine)?.PlaySpawn();

    public void DestoryPrefab()
    {
        if (DestroyParticle is not null)
        {
            particle = Engine.Resources.Instantiate(DestroyParticle, Object.Parent);
            if (particle is not null)
            {
                particle.Position = Object.Position;
                particle.Rotation = System.Numerics.Quaternion.Identity;
            }
        }
        SoundManager.Of(Engine)?.PlayDestroy();
        var gdm = GameDataManager.Of(Engine);
        if (supplyType == SupplyType.BALL) gdm?.addVezizivBall(1);
        else if (supplyType == SupplyType.CANDY) gdm?.addCloseCandy(1);
        Engine.Destroy(Object);
    }
}
