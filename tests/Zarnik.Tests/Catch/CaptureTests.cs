/*
 * Plays whole captures against the catch scene, from the throw at the dragon to the decision and
 * what it leaves on screen, in the running data and in the save. A test builds a CatchFixture for
 * its starting state, pins the engine's random source before the throw, then runs frames until the
 * ball's LastOutcome is set. That value stays negative until the decision, then reads 0 for an
 * escape, 1 for a new species caught and 2 for a species already held. Random is read only when
 * the first-catch guarantee doesn't apply, so firstCatchDone and the pinned value have to be
 * chosen together.
 */
using Zarnik.Scenes;
using System.Numerics;
using System.Text.Json;
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Timing;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Catch;

public class CaptureTests
{
    /// <summary>
    /// The default name is also the key the tests pass to IsCaughtThisRun, so changing it here
    /// means changing those literals too.
    /// </summary>
    private static SimpleAnimalDate Entry(int species, string name = "Tile 16/1/2 creature") =>
        new() { veziziv_id = species, nameSet = name, position = new Vector3(3, 0, 4) };

    [Fact]
    public void The_first_catch_on_a_device_always_holds_and_fills_the_species_record_dated_without_leading_zeros()
    {
        // Species numbers start at 0 and the saved names at 1, so species 3 is read back below as
        // Dragon4 and NestData4.
        using var f = new CatchFixture(today: new DateTime(2022, 1, 9, 8, 5, 0), entry: Entry(3));
        f.Engine.Services.Random = new PinnedRandom(0); // the coin says escape: the first catch holds all the same
        var info = f.Range.vezizivInfo!;
        Assert.Equal(3, info.ID);

        f.ThrowAtDragon();
        Assert.True(f.Host.RunUntil(() => f.Ball.HasHit, 2f), "the throw missed the dragon");
        double hit = f.Engine.Time.Time;
        Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome >= 0, 9f));
        double took = f.Engine.Time.Time - hit;
        // The phases add up to 6.8 s. The window leaves a few frames either side, because both
        // times are read only at the end of a frame.
        Assert.InRange(took, 6.7, 6.95); // hover 1 s, draw-in 0.8 s, drop and wobble 5 s

        Assert.Equal(1, f.Ball.LastOutcome);
        Assert.Equal(1, f.Engine.Preferences.GetInt(GameDataManager.FirstCatchKey));
        Assert.True(f.Shown("Panel_Catch"));
        Assert.False(f.Shown("Panel_Catch_Again"));
        Assert.False(f.Shown("catchPanel"));
        Assert.False(f.Despawner.IsOn);

        // Every field of the caught dragon, as saved on disk; the species' own fields as the data file has them.
        var rec = f.Relaunched("Dragon4");
        // Month first, with no zero padding and no time of day: 9 January at 8:05 becomes
        // 1/9/2022.
        Assert.Equal("1/9/2022", rec.CatchTime);
        Assert.Equal(info.Gender, rec.gender);
        Assert.Equal(info.VezizivLevel, rec.Level);
        Assert.Equal(info.Hp, rec.HP);
        Assert.Equal(info.Close, rec.close);
        Assert.Equal(info.Weight, rec.Weight);
        Assert.Equal(info.Height, rec.Height);
        Assert.Equal(info.Cp, rec.CP);
        Assert.Equal(info.Catalyst, rec.catalyst);
        Assert.Equal(info.Beans, rec.beans);
        Assert.Equal(info.Evolve, rec.evolve);
        Assert.Equal(info.UniqueID, rec.UID);
        Assert.Equal(info.Name, rec.name); // the species' own fields stay as the data file has them
        Assert.True(f.Saved("NestData4").GetProperty("HaveDragon").GetBoolean());
        Assert.Equal("1/9/2022", f.Data.SpeciesRecord(3).CatchTime);
        Assert.True(f.Data.IsCaughtThisRun("Tile 16/1/2 creature"));
        Assert.Equal(0, f.User.User_close_candy);
    }

    [Fact]
    public void A_species_caught_before_gives_one_candy_and_leaves_its_record_alone()
    {
        // atHome marks species 1 as already caught, and firstCatchDone drops the guarantee, so the
        // pinned 1 is what makes this catch hold.
        using var f = new CatchFixture(candy: 4, atHome: new[] { 1 }, firstCatchDone: true, entry: Entry(1));
        f.Engine.Services.Random = new PinnedRandom(1);
        f.ThrowAtDragon();
        var before = f.Saved("Dragon2").GetRawText(); // as the throw's save wrote it
        Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome >= 0, 10f));
        Assert.Equal(2, f.Ball.LastOutcome);
        Assert.Equal(5, f.User.User_close_candy);
        // Checked in memory and again in the save, so a candy that was added but not written would
        // fail here: 4 + 1 = 5.
        Assert.Equal(5, f.Saved("User1").GetProperty("User_close_candy").GetInt32());
        Assert.True(f.Shown("Panel_Catch_Again"));
        Assert.False(f.Shown("Panel_Catch"));
        // Comparing the raw JSON catches a change to any field, including a new catch date.
        Assert.Equal(before, f.Saved("Dragon2").GetRawText());
        Assert.True(f.Data.IsCaughtThisRun("Tile 16/1/2 creature"));
    }

    [Fact]
    public void An_escape_bursts_warns_and_puts_dragon_and_ball_back_after_two_seconds()
    {
        // Without firstCatchDone the guarantee would hold the dragon and the pinned 0 could not
        // produce an escape.
        using var f = new CatchFixture(firstCatchDone: true, entry: Entry(2));
        f.Engine.Services.Random = new PinnedRandom(0);
        // Read before the throw, since the capture moves the dragon.
        var home = f.Despawner.Position;
        f.ThrowAtDragon();
        Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome >= 0, 10f));
        Assert.Equal(0, f.Ball.LastOutcome);
        Assert.True(f.Shown("Panel_Catch_Escape"));
        Assert.NotNull(f.Ball.Burst);
        Assert.False(f.Ball.Object.Children[0].IsOn); // the orb gave way to the burst
        Assert.False(f.Data.IsCaughtThisRun("Tile 16/1/2 creature"));
        Assert.Equal("", f.Data.SpeciesRecord(2).CatchTime ?? "");

        // 1.9 s and then 2.1 s after the decision bracket the two-second wait from both sides.
        f.Host.RunSeconds(1.9f);
        Assert.False(f.Despawner.IsOn);
        f.Host.RunSeconds(0.2f);
        Assert.True(f.Despawner.IsOn);
        Assert.Equal(home, f.Despawner.Position);
        Assert.Equal(Vector3.One, f.Despawner.LocalScale);
        Assert.False(f.Shown("Panel_Catch_Escape"));
        Assert.True(f.Shown("BallRange"));
        Assert.Equal(Vector3.Zero, f.Ball.Object.LocalPosition);
        Assert.True(f.Ball.Object.Children[0].IsOn);
        // A solid ball and an enabled collider on the dragon are what the second throw below needs
        // in order to hit.
        Assert.False(f.Ball.GetComponent<Collider>()!.IsTrigger);
        Assert.Contains(f.Range.Creature!.GetComponentsInChildren<Collider>(), c => c.Enabled && c.Object.Tag == "Veziziv");
        f.Host.RunSeconds(1f);
        Assert.Null(f.Ball.Burst);

        // and it can be caught on the next try
        f.Engine.Services.Random = new PinnedRandom(1);
        f.ThrowAtDragon();
        // Waits for 1 itself, because the 0 left by the escape could already satisfy a wait for
        // any outcome.
        Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome == 1, 10f));
    }

    [Fact]
    public void Opened_without_a_tap_on_the_map_a_first_species_dragon_of_level_one_stands_in()
    {
        using var f = new CatchFixture();
        var info = f.Range.vezizivInfo!;
        Assert.Equal(0, info.ID);
        Assert.Equal(1, info.VezizivLevel);
        var creature = f.Range.Creature!;
        Assert.Same(f.Despawner, creature.Parent);
        Assert.Equal(Vector3.Zero, creature.LocalPosition);
        int layer = f.Engine.Layers.LayerNumber("Veziziv");
        // The whole hierarchy is checked, as a child left on another layer would not be covered by
        // its parent's.
        Assert.All(creature.SelfAndDescendants(), o => Assert.Equal(layer, o.Layer));
        Assert.NotNull(f.Ball.VezizivRigid);
        Assert.Equal("Veziziv", f.Ball.VezizivCollider!.Object.Tag);
    }

    /// <summary>
    /// A low ball that reaches the dragon's feet touches the dragon and the meadow in one physics step. At
    /// every such height one capture runs to one decision: the meadow neither puts the ball back half-way
    /// nor lets a later contact start a second capture, and only the one card shows.
    /// </summary>
    [Theory]
    [InlineData(0.102f)]
    [InlineData(0.108f)]
    [InlineData(0.114f)]
    [InlineData(0.12f)]
    [InlineData(0.126f)]
    public void A_ball_touching_dragon_and_ground_at_once_makes_one_capture_and_one_decision(float height)
    {
        foreach (float gap in new[] { 0.01f, 0.05f, 0.09f })
        {
            // firstCatchDone is left out, so the first decision is a sure catch and only a second
            // one would read the pinned 0.
            using var f = new CatchFixture(balls: 5, entry: Entry(2));
            f.Engine.Services.Random = new PinnedRandom(0); // were there a second decision, it would say escape
            // A real throw puts the game in its in-flight state and spends a ball; the flight
            // itself is replaced below.
            f.Throw(f.Units(0, 170));
            // Without this frame the throw's push would still be pending and would add to the
            // velocity set by hand.
            f.Host.RunFrame(); // the push is spent
            var front = f.Range.Creature!.GetComponentsInChildren<Zarnik.Platform.Physics.BoxCollider>().First(c => c.Enabled);
            // The collider's centre and size are in its own units, so they are scaled before being
            // added to the world position. The ball flies toward -z, which makes the +z face the
            // front.
            float frontZ = front.Object.Position.Z + (front.Center.Z + front.Size.Z / 2f) * CatchScene.CreatureScale;
            var body = f.Ball.GetComponent<Rigidbody>()!;
            // Every gap is shorter than the 0.12 covered in a step, and every height is less than
            // 0.03 above 0.1. With gap 0.05 and height 0.12, one step takes the centre from 0.15
            // to 0.03 before the face and down to 0.09.
            f.Ball.Object.Position = new Vector3(0f, height, frontZ + 0.1f + gap);
            body.Velocity = new Vector3(0f, -1.5f, -6f); // in one 0.02 s step: 0.03 down, 0.12 on

            bool backAtRest = false, escapeShown = false;
            Assert.True(f.Host.RunUntil(() => f.Ball.HasHit, 0.5f), "no hit at height " + height + ", gap " + gap);
            // Two frames a pass make 1200 in all, far longer than one capture, so a late second
            // decision would still show up.
            for (int i = 0; i < 60 * 10; i++)
            {
                f.Host.RunFrame();
                // Latched with |=, because a reset or a card that came and went would be missed by
                // a check after the loop.
                backAtRest |= f.Ball.Object.LocalPosition == Vector3.Zero;
                escapeShown |= f.Shown("Panel_Catch_Escape");
                f.Host.Input.Press(f.BallOnScreen()); // a player tapping on: no second throw starts
                f.Host.RunFrame();
                f.Host.Input.Release(f.BallOnScreen() + new Vector2(0, 150));
            }
            string at = " (height " + height + ", gap " + gap + ")";
            Assert.False(backAtRest, "the ball was put back during the capture" + at);
    //CAPT
            Assert.Equal(1, f.Ball.Decisions);
            Assert.Equal(1, f.Ball.LastOutcome);
            Assert.False(escapeShown, "an escape card showed after the catch" + at);
            Assert.True(f.Shown("Panel_Catch"));
            Assert.False(f.Despawner.IsOn);
            // Five balls less the one thrown: none of the taps in the loop spent another.
            Assert.Equal(4, f.User.User_vezizivball);
        }
    }

    [Fact]
    public void The_first_dragon_caught_brings_the_tip_home_once()
    {
        using var f = new CatchFixture(entry: Entry(1));
        f.ThrowAtDragon();
        Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome == 1, 10f));
        // The button is looked up under its panel, so a HomeButton elsewhere in the scene can't be
        // tapped instead.
        f.Tap("HomeButton", under: "Panel_Catch");
        f.Host.RunFrames(3);
        if (f.Host.HasButton("CloseButton")) f.Host.TapButton("CloseButton"); // the games panel opens first once a run
        f.Host.RunFrames(2);
        var home = f.Engine.FindFirst<Zarnik.Home.MainSceneManager>()!;
        Assert.True(home.PointPanel!.IsOn, "the first-dragon tip did not show after the first catch");
        f.Engine.Scenes.LoadScene(SceneNames.Main);
        f.Host.RunFrames(3);
        // Loading the scene builds a new manager, so it is looked up again rather than reusing the
        // one found before.
        Assert.False(f.Engine.FindFirst<Zarnik.Home.MainSceneManager>()!.PointPanel!.IsOn, "the tip showed twice");
    }
}
