/*
 * Checks that game state hangs on the engine and not on the process. One test runs two games side
 * by side, changes the first and looks for traces in the second; the other asks an engine without
 * a session for its state, then installs one.
 */
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Tests.Game;

/// <summary>Each engine is a run of its own: its scene flags, its pacing and its one data manager are its own.</summary>
public class GameSessionTests
{
    [Fact]
    public void Two_games_in_one_process_share_no_flags_counters_or_data_manager()
    {
        using var a = new GameFixture();
        using var b = new GameFixture();
        CommonData.Of(a.Engine).CurrentNest = 3;
        CommonData.Of(a.Engine).IsFollowState = true;
        PrefsKey.Of(a.Engine).BannerHeight = 90;
        // Reading this property has an effect: it raises SceneChangeTimes from 0 to 1, which is
        // checked below for both games.
        Assert.True(PrefsKey.Of(a.Engine).CanShowAds); // the first pacing test passes and is counted

        Assert.Equal((-1, false, 2), (CommonData.Of(b.Engine).CurrentNest, CommonData.Of(b.Engine).IsFollowState, CommonData.Of(b.Engine).CurrentScene));
        Assert.Equal((50f, 0, 1), (PrefsKey.Of(b.Engine).BannerHeight, PrefsKey.Of(b.Engine).SceneChangeTimes, PrefsKey.Of(b.Engine).ShowSceneAdsTimes));
        Assert.Equal(1, PrefsKey.Of(a.Engine).SceneChangeTimes);

        var managerA = GameDataManager.Of(a.Engine)!;
        var managerB = GameDataManager.Of(b.Engine)!;
        Assert.NotSame(managerA, managerB);
        Assert.Same(a.Engine, managerA.Engine);
        Assert.Same(managerB, GameDataManager.Of(b.Engine));

        // The end of one run's manager ends no other run's.
        a.Engine.Destroy(managerA.Object);
        a.Host.RunFrame();
        // Once its manager is destroyed, a run gets null and a log message instead of a new
        // manager.
        Assert.Null(GameDataManager.Of(a.Engine));
        Assert.Contains("[Singleton] Instance 'GameDataManager' already destroyed on application quit. Won't create again - returning null.", Log.Entries.Select(e => e.Message));
        Assert.Same(managerB, GameDataManager.Of(b.Engine));
    }

    [Fact]
    public void An_engine_the_game_was_never_configured_in_holds_no_run_and_reading_one_makes_none()
    {
        var engine = new Engine();
        // Kept to show later that the failed lookups added no objects to the engine.
        var objects = engine.AllObjects().Select(o => o.Name).ToList(); // the engine's own
        Assert.Null(MobileAdsManager.Of(engine));
        Assert.Null(GameSession.Find(engine));
        Assert.Throws<InvalidOperationException>(() => GameDataManager.Of(engine));
        Assert.Throws<InvalidOperationException>(() => CommonData.Of(engine));
        Assert.Null(engine.Services.Game);
        Assert.Equal(objects, engine.AllObjects().Select(o => o.Name));

        var session = GameSession.Install(engine);
        // Installing twice returns the same session, but putting a different one in its place
        // throws.
        Assert.Same(session, GameSession.Install(engine));
        Assert.Throws<InvalidOperationException>(() => engine.Services.Game = new GameSession());
    }
}
