using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Tweens;

/// <summary>Runs the tweens of the game in their slot of the frame.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly Engine _engine;

    internal TweenSystem(Engine engine) => _engine = engine;

    public int Order => 10;
}
