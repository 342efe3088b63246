using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Audio;

/// <summary>The game's sound: hands the playing sources to the host's sound device, if it has one.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly Engine _engine;

    internal AudioSystem(Engine engine) => _engine = engine;

    public int Order => 30;
}
