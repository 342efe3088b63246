using Zarnik.Ads;
using Zarnik.CameraRigs;
using Zarnik.Collection;
using Zarnik.Platform.Data;
using Zarnik.Platform.Hosting;

namespace Zarnik.Game;

/// <summary>
/// Everything the game keeps for one run of one engine: the flags across scenes (<see cref="CommonData"/>),
/// the layout and the ad pacing (<see cref="PrefsKey"/>), and the parts of which one lives at a time.
/// Put into the engine when the game is configured; a new engine is a new run.
/// </summary>
public sealed class GameSession : RunState
{
    public CommonData Common { get; } = new();
    public PrefsKey Prefs { get; } = new();

    /// <summary>Where the run keeps its data manager.</summary>
    internal SingletonSlot<GameDataManager> DataManager { get; } = new();

    private (GameDataStore Store, string? SavePath, bool ReadOnly)? _storeAhead;

    /// <summary>
    /// Reads the game data store now, for the data manager the first scene makes: a start reads it on a worker
    /// while its window opens rather than in its first frame. Call before the manager is made, from a thread
    /// the run then hands over from (the store is used from one thread at a time).
    /// </summary>
    public void ReadStoreAhead(Engine engine)
    {
        if (_storeAhead is not null || DataManager.Instance is not null) return;
        var (savePath, readOnly) = GameDataManager.SaveFileOf(engine);
        var store = GameRecords.CreateStore(savePath, readOnly, engine.Services.LiveClock);
        store.Load(GameRecords.ResourcePath);
        _storeAhead = (store, savePath, readOnly);
    }

    /// <summary>The store read ahead for this save file, once; null when none was, or it was for another.</summary>
    internal GameDataStore? TakeStoreAhead(string? savePath, bool readOnly)
    {
        if (_storeAhead is not { } ahead) return null;
        _storeAhead = null;
        return ahead.SavePath == savePath && ahead.ReadOnly == readOnly ? ahead.Store : null;
    }

    /// <summary>The live ad manager: the first one made in the run.</summary>
    public MobileAdsManager? Ads { get; internal set; }

    /// <summary>The live sound manager: the map scene's, until that scene goes.</summary>
    public SoundManager? Sound { get; internal set; }

    /// <summary>The camera rig made last.</summary>
    public CameraControl2? CameraRig { get; internal set; }

    /// <summary>The settings card, once it has been opened.</summary>
    internal Zarnik.Scenes.OptionsCard.Card? OptionsCard;

    private UpdateIconInfo? _updateIconInfo;

    /// <summary>Raised when a power-up is confirmed. Handlers come and go atomically.</summary>
    public event UpdateIconInfo? updateIconInfo
    {
        add
        {
            UpdateIconInfo? seen, now = _updateIconInfo;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref _updateIconInfo, (UpdateIconInfo?)Delegate.Combine(seen, value), seen);
            } while (now != seen);
        }
        remove
        {
            UpdateIconInfo? seen, now = _updateIconInfo;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref _updateIconInfo, (UpdateIconInfo?)Delegate.Remove(seen, value), seen);
            } while (now != seen);
        }
    }

    internal void RaiseUpdateIconInfo() => _updateIconInfo?.Invoke();

    /// <summary>The run of that engine; the game must have been configured in it.</summary>
    public static GameSession Of(Engine engine) =>
        engine.Services.Game as GameSession
        ?? throw new InvalidOperationException("The game has not been configured in this engine (ZarnikGame.Configure, or GameSession.Install).");

    /// <summary>The run of that engine, or null when the game was never configured in it.</summary>
    public static GameSession? Find(Engine engine) => engine.Services.Game as GameSession;

    /// <summary>Puts a new run into the engine, or returns the one it already holds.</summary>
    public static GameSession Install(Engine engine)
    {
        if (engine.Services.Game is GameSession held) return held;
        var session = new GameSession();
        engine.Services.Game = session;
        return session;
    }
}
