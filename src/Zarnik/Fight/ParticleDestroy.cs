using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>Removes a played-out effect: checks every two seconds and destroys its own object once nothing is left alive.</summary>
public class ParticleDestroy : Component
{
    public ParticleSystem? particle;

    protected override void OnFirstFrame() => CallEvery(checkParticleisAlive, 2f, 2f);

    public void checkParticleisAlive()
    {
        if (particle is null || particle.IsDestroyed || !particle.IsAlive(true)) Engine.Destroy(Object);
    }
}
