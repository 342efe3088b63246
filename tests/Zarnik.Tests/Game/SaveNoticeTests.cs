/*
 * Runs the game in the headless host against a data folder that cannot be written, one that
 * vanishes for a while, and one holding a broken save, then reads the visible UI texts for the
 * matching notice. Each test starts the Main scene and runs about a second of frames before it
 * looks for a notice. The folder or save file must be prepared before the start if the launch
 * itself is to meet the trouble.
 */
using System.Text.Json;
using Zarnik.Game;

namespace Zarnik.Tests.Game;

/// <summary>The player is told, on screen, while their progress is not being saved, and a failed save is tried again.</summary>
public sealed class SaveNoticeTests
{
    private static bool Shows(GameFixture game, string text) => game.Engine.Ui.VisibleTexts().Any(t => t.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_in_every_scene()
    {
        using var game = new GameFixture(writable: false);
        ZarnikGame.Start(game.Engine, SceneNames.Main);
        game.Host.RunSeconds(1f);
        string sentence = "Your progress is not being saved: the folder " + game.Folder + " cannot be written.";
        Assert.True(Shows(game, sentence), string.Join(" | ", game.Engine.Ui.VisibleTexts()));

        game.Engine.Scenes.LoadScene(SceneNames.MainMap);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.MainMap, 3f));
        game.Host.RunSeconds(1f);
        Assert.True(Shows(game, sentence));
        Assert.False(File.Exists(Path.Combine(game.Folder, GameDataManager.SaveFileName)));
    }

    [Fact]
    public void A_save_that_fails_is_told_and_tried_again_until_it_is_written()
    {
        using var game = new GameFixture();
        ZarnikGame.Start(game.Engine, SceneNames.Main);
        game.Host.RunSeconds(1f);
        var data = GameDataManager.Of(game.Engine)!;
        data.addVezizivBall(1);
        string save = Path.Combine(game.Folder, GameDataManager.SaveFileName);
        // Parses the file afresh on each call, so it reports what reached the disk and not what
        // the manager holds in memory.
        int Balls() => JsonDocument.Parse(File.ReadAllText(save)).RootElement.GetProperty("User1").GetProperty("User_vezizivball").GetInt32();
        // No frame runs between the add and this check, so the save is written within the call
        // itself.
        Assert.Equal(21, Balls());
        Assert.False(Shows(game, "could not be saved"));

        // The data folder goes away for a while: a file stands where it was.
        string away = game.Folder + "-away";
        Directory.Move(game.Folder, away);
        try
        {
            File.WriteAllText(game.Folder, "");
            data.addVezizivBall(1);
            game.Host.RunFrames(2);
            Assert.True(Shows(game, "Your progress could not be saved just now; the game keeps trying."));
            // Two retry intervals pass with the folder still blocked, so the notice has to outlast
            // failed retries.
            game.Host.RunSeconds(GameDataManager.SaveRetrySeconds * 2);
            Assert.True(Shows(game, "could not be saved"));
        }
        finally
        {
            // The file must go first, or the folder could not move back to its path. Without this
            // step the fixture would also leave the moved folder behind.
            File.Delete(game.Folder);
            Directory.Move(away, game.Folder);
        }
        Assert.Equal(21, Balls()); // what was saved stayed whole

        // Nothing else changes: the timer writes the waiting change.
        game.Host.RunSeconds(GameDataManager.SaveRetrySeconds + 0.5f);
        Assert.Equal(22, Balls());
        Assert.False(Shows(game, "could not be saved"));
    }

    [Fact]
    public void A_damaged_save_kept_aside_is_told_for_a_while()
    {
        using var game = new GameFixture();
        File.WriteAllText(Path.Combine(game.Folder, GameDataManager.SaveFileName), "{\"User1\": ");
        ZarnikGame.Start(game.Engine, SceneNames.Main);
        game.Host.RunSeconds(1f);
        var kept = Directory.GetFiles(game.Folder, "save.unreadable-*.json");
        Assert.Single(kept);
        Assert.True(Shows(game, "it is kept as " + Path.GetFileName(kept[0]) + " and a new game begins"), string.Join(" | ", game.Engine.Ui.VisibleTexts()));
        // One second has already run, so the total goes past the notice's lifetime.
        game.Host.RunSeconds(SaveNotice.NoticeSeconds);
        Assert.False(Shows(game, "kept as"));
    }
}
