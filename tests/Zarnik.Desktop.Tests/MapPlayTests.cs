/*
 * Drives the game through one long script of taps, keys and waits, which checks itself as it goes:
 * its expect lines name the text or scene that must be showing, and the test relies on exit code 0
 * to know that they held. The screenshots taken on the way are read afterwards, to see that the
 * window really drew something.
 */
namespace Zarnik.Desktop.Tests;

/// <summary>A new player's first dragon, played in the real window: home, the map, the menu, boots, a lure, and the catch.</summary>
public class MapPlayTests
{
    [Fact]
    public void A_new_player_walks_with_boots_lures_a_dragon_and_taps_it_into_the_catch()
    {
        string dir = GameProcess.TempDir();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = Path.Combine(dir, "first-dragon.zs");
        // Taps are pixel positions in a 480 x 800 window, so moving a button means changing them
        // here. Each step builds on the one before, and the waits leave time for animations.
        // "02:5" is only the start of the clock's text, so a second or two of delay does no harm.
        // The eight taps at the end form an oval round (240, 395), 120 wide and 105 high to each
        // side: the diagonal one is 240 + 85 = 325 and 395 - 74 = 321.
        File.WriteAllText(script, $"""
            wait 2
            # home offers our other games once a run, then says there are no dragons yet
            tap 240 615
            wait 0.5
            expect-text No dragons yet
            tap 240 530
            wait 4
            expect-scene MainMapScene
            expect-text Stay safe out there
            tap 240 530
            wait 0.5
            # the menu flies out of its button
            tap 240 720
            wait 1
            expect-text Dragons
            screenshot {Shot("menu")}
            tap 240 720
            wait 1
            # boots: the clock runs, the keys walk the player off and back while the clone keeps the real place
            tap 424 532
            wait 1
            expect-text 02:5
            key D 0.3
            wait 0.5
            screenshot {Shot("walked")}
            key A 0.3
            wait 1
            # a lure: two messages, and a dragon beside the player
            tap 424 420
            wait 0.7
            expect-text The lure glows
            wait 3
            expect-text A wild dragon appeared nearby!
            wait 2
            screenshot {Shot("lured")}
            # the dragon lands beside the player, in view, somewhere round the figure: taps round it find it
            # (a tap on the ground only marks the spot), and the first on the dragon starts the catch
            wait 1
            tap 360 395
            wait 0.3
            tap 325 321
            wait 0.3
            tap 240 290
            wait 0.3
            tap 155 321
            wait 0.3
            tap 120 395
            wait 0.3
            tap 155 469
            wait 0.3
            tap 240 500
            wait 0.3
            tap 325 469
            wait 0.3
            wait 1.5
            expect-scene VizedirOzado
            """);
        // Clock, seed and place are fixed so that the run can be repeated: where the dragon lands
        // must stay within reach of the ring of taps.
        var r = GameProcess.Run(new[] { "--clock", "2026-12-24T12:00", "--seed", "3", "--scene", "MainScene", "--grant", "location,camera",
            "--location", "52.52,13.405", "--ads", "none", "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);

        // Each screenshot is a drawn frame of the map (the steps themselves are checked by the script).
        foreach (var name in new[] { "menu", "lured", "walked" })
        {
            var pic = PngReader.Read(Shot(name));
            Assert.Equal((480, 800), (pic.Width, pic.Height));
            var colours = new HashSet<int>();
            // Packs red, green and blue into one number and leaves out alpha, the fourth byte of a
            // pixel: (1, 2, 3) becomes 66051. A frame of one flat colour would give a count of 1,
            // far below the 200 to be passed.
            for (int i = 0; i < pic.Rgba.Length; i += 4) colours.Add((pic.Rgba[i] << 16) | (pic.Rgba[i + 1] << 8) | pic.Rgba[i + 2]);
            Assert.True(colours.Count > 200, name + ": only " + colours.Count + " colours: a blank frame?");
        }
    }
}
