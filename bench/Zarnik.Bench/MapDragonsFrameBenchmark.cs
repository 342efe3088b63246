using BenchmarkDotNet.Attributes;

namespace Zarnik.Bench;

/// <summary>
/// One frame of the offline street map in the headless host with 0, 10 or 40 more wild dragons standing round
/// the player: what the dragons cost the engine's side of a frame. (Their cost in drawing is measured in a
/// window: --measure-fps on the map does the same counts.)
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MapDragonsFrameBenchmark
{
    private SettledMap _map = null!;

    [Params(0, 10, 40)]
    public int Dragons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _map = new SettledMap("dragons", null);
        var engine = _map.Engine;
        var player = engine.FindFirst<Zarnik.Map.PlayerController>() ?? throw new InvalidOperationException("no player on the map");
        for (int i = 0; i < Dragons; i++)
        {
            // as --measure-fps places them: five across and eight deep, 12 m apart, the player in the middle
            var d = engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(i % 5)) ?? throw new InvalidOperationException("no wild dragon");
            d.Position = player.Object.Position + new System.Numerics.Vector3((i % 5 - 2) * 12f, 0, (i / 5 - 3.5f) * 12f);
        }
        _map.Host.RunSeconds(2f);
    }

    [Benchmark]
    public void Frame() => _map.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _map.Dispose();
}
