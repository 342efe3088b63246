using System.Globalization;
using System.Text.RegularExpressions;
using Zarnik.Testing;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The frame measure on the street map: the lean redraw of the game's own frame (only what is in view and
/// facing it, one draw a material), and its form with the light baked in, show the same picture with fewer
/// triangles; the game's frame with the still tiles' light baked in looks as it does lit, and the wild dragons added
/// round the player cost a few draws each.
/// </summary>
public class LeanRedrawTests
{
    private static double Number(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void On_the_street_map_the_lean_redraw_shows_the_games_frame_and_forty_wild_dragons_cost_a_few_draws_in_all()
    {
        string dir = GameProcess.TempDir();
        var r = GameProcess.Run(new[] { "--clock", "2026-06-01T12:00", "--seed", "3", "--scene", "MainMapScene", "--grant", "location,camera", "--ads", "none",
            "--location", "37.7695,-122.4470", "--tiles", SampleMaps.SanFrancisco, "--data-dir", Path.Combine(dir, "data"), "--measure-fps", "1" }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);

        var game = Regex.Match(r.Output, @"(\d+) draw calls, (\d+) triangles a frame");
        // the map asks the window for 30 frames a second; measuring runs past that, or it would measure the cap
        // (capped, no figure comes above 30.0; the lean replay of a few hundred triangles is the quickest of them)
        var rates = Regex.Match(r.Output, @"scene 'MainMapScene' ([\d.]+) fps.*?the window library alone ([\d.]+) fps.*?Measured lean: .*?: ([\d.]+) fps for", RegexOptions.Singleline);
        Assert.True(rates.Success, "no rates in\n" + r.Output);
        Assert.True(Math.Max(Number(rates, 1), Math.Max(Number(rates, 2), Number(rates, 3))) > 30.5, rates.Value);
        var lean = Regex.Match(r.Output, @"Measured lean: .*?: [\d.]+ fps for (\d+) draws and (\d+) triangles; the game reaches [\d.]+ of it; the lean frame shows the game's in ([\d.]+)% of its pixels");
        Assert.True(game.Success && lean.Success, "no lean figures in\n" + r.Output);
        Assert.True(Number(lean, 3) >= 99, lean.Value);
        Assert.True(Number(lean, 1) <= Number(game, 1), lean.Value + " against " + game.Value);
        Assert.True(Number(lean, 2) > 0 && Number(lean, 2) < Number(game, 2), lean.Value + " against " + game.Value);
        // the tiles' ground and buildings, cut into chunks, go out with their material's still meshes once the view stood
        // still: no more draws than the lean frame's but for the groups the lean one puts together and the game cannot
        // (the buildings cut away round the player apart from the ground; the moving figures apart from the still scenery)
        Assert.True(Number(game, 1) <= Number(lean, 1) + 2, game.Value + " against the lean " + lean.Value);
        // and with the light worked out per corner on the processor, the same picture again
        var baked = Regex.Match(r.Output, @"with the light baked into the corners [\d.]+ fps, the game reaching [\d.]+ of it, ([\d.]+)% of the pixels alike");
        Assert.True(baked.Success, "no baked-light figures in\n" + r.Output);
        Assert.True(Number(baked, 1) >= 99, baked.Value);

        // the game's own frame with the tiles' light baked in: drawn unlit, baked once, and alike to the eye lit per pixel
        var still = Regex.Match(r.Output, @"Measured baked light: .*? the two pictures agree in ([\d.]+)% of the pixels, [\d.]+ levels apart on average; (\d+) bakes over (\d+) baked turns \((\d+) since the start\); (\d+) of the captured frame's (\d+) draws went by the unlit baked build");
        Assert.True(still.Success, "no figures of the baked light in\n" + r.Output);
        Assert.True(Number(still, 1) >= 99, still.Value);
        Assert.True(Number(still, 3) >= 3 && Number(still, 2) == 0, still.Value);
        Assert.True(Number(still, 4) > 0 && Number(still, 5) > 0, still.Value);

        var wild = Regex.Match(r.Output, @"Measured with wild dragons round the player: 0: [\d.]+ fps \(1\.00 of none\), (\d+) draw calls, (\d+) triangles.*? 10: [\d.]+ fps \([\d.]+ of none\), (\d+) draw calls, (\d+) triangles.*? 40: [\d.]+ fps \([\d.]+ of none\), (\d+) draw calls, (\d+) triangles");
        Assert.True(wild.Success, "no wild dragon figures in\n" + r.Output);
        // the dragons are drawn (their triangles come in) ...
        Assert.True(Number(wild, 6) > Number(wild, 4) && Number(wild, 4) > Number(wild, 2), wild.Value);
        // ... but forty of them, each a whole of a material or two, its ring, shadow and bubble, go out in a few merged draws
        // (or none more: into the groups of the map's own things of their materials)
        Assert.InRange(Number(wild, 5) - Number(wild, 1), 0, 8);
    }
}
