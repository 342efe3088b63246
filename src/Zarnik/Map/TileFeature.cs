using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// Something the map puts on each tile that comes in (supply points, wild dragons). Putting it on is a few
/// dozen objects a piece: done in the frame its tile comes in, it would stall that frame, so the pieces wait
/// in a queue and are served over the next frames, within <see cref="FrameBudgetMs"/> of each (at least one
/// a frame). A piece whose tile went before its turn came is dropped. What a feature adds: what a tile's
/// pieces are (<see cref="OnTileLoaded"/>) and how one is put on (<see cref="Serve"/>).
/// </summary>
public abstract class TileFeature<TPiece> : Component, IWorkInProgress
{
    /// <summary>The tiles around the player.</summary>
    public TileStreamer? Streamer;
    /// <summary>Milliseconds of a frame the placing may take; at least one piece is served a frame.</summary>
    public double FrameBudgetMs = 1.5;

    private TileStreamer? _listening;
    private readonly Queue<(TileKey? Key, SceneObject Tile, TPiece Piece, int Frame)> _waiting = new();

    /// <summary>The streamer listened to, once listening.</summary>
    protected TileStreamer? Listening => _listening;

    /// <summary>Whether a piece waits for the frame after its tile came in (that frame had its share in placing the tile).</summary>
    protected virtual bool WaitsOutArrivalFrame => false;

    /// <summary>Pieces of tiles already in place that still wait for their turn.</summary>
    public virtual int Pending => _waiting.Count;

    public bool HasWorkInProgress => Pending > 0;

    /// <summary>Starts listening to the streamer; a new streamer replaces the old one.</summary>
    public void Listen()
    {
        if (_listening == Streamer) return;
        StopListening();
        _listening = Streamer;
        if (_listening is not null) _listening.TileLoaded += OnTileLoaded;
    }

    protected void StopListening()
    {
        if (_listening is not null) _listening.TileLoaded -= OnTileLoaded;
        _listening = null;
    }

    protected override void OnDestroyed() => StopListening();

    protected abstract void OnTileLoaded(TileKey key, SceneObject tile, TileContent content);

    /// <summary>Puts one piece on its tile.</summary>
    protected abstract void Serve(TileKey? key, SceneObject tile, TPiece piece);

    /// <summary>A piece to put on a tile over the next frames; with its key, it is dropped once the streamer has let the tile go.</summary>
    protected void Queue(TileKey? key, SceneObject tile, TPiece piece) => _waiting.Enqueue((key, tile, piece, Time.FrameCount));

    /// <summary>Whether a tile was unloaded (its object goes at the end of the frame it was dropped in).</summary>
    protected bool Gone(TileKey? key, SceneObject tile) =>
        tile.IsDestroyed || (key is { } k && _listening is { } streamer && (!streamer.LoadedTiles.TryGetValue(k, out var now) || now != tile));

    /// <summary>Serves waiting pieces within this frame's budget, counted from <paramref name="start"/>.</summary>
    protected void ServeWaiting(long start)
    {
        bool Ready() => _waiting.Count > 0 && !(WaitsOutArrivalFrame && _waiting.Peek().Frame == Time.FrameCount);
        if (!Ready()) return;
        do
        {
            var (key, tile, piece, _) = _waiting.Dequeue();
            if (Gone(key, tile)) continue; // the tile went before its turn came
            Serve(key, tile, piece);
        }
        while (Ready() && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameBudgetMs);
    }

    protected override void OnFrame() => ServeWaiting(System.Diagnostics.Stopwatch.GetTimestamp());
}
