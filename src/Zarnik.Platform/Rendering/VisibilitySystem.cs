using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Rendering;

/// <summary>Tells renderers' objects when they come into and go out of the cameras' view.</summary>
public sealed class VisibilitySystem : IFrameSystem
{
    private readonly Engine _engine;

    internal VisibilitySystem(Engine engine) => _engine = engine;

    public int Order => 20;
}
