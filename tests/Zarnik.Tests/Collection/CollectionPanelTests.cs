/*
 * Drives the collection screen from launch to tap and checks what its list and sliding info panel
 * show, and what ends up in the save file. Tests of the screen write a save through
 * CollectionFixture, which then loads the scene, so dragons and stocks must be given up front. The
 * usual path is OpenIcon, then Click on named buttons, with simulated time run between them
 * because the panel slides and the list is off while it is up. Results are read in three places:
 * the panel's widgets, the live records, and the JSON on disk through Saved. Two tests need no
 * scene: one formats sizes, the other adds and removes event handlers across threads.
 */
using Zarnik.Collection;
using Zarnik.Game;
using Zarnik.Platform.Characters;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Collection;

public class CollectionPanelTests
{
    /// <summary>
    /// Fields of one saved dragon. "close" is its present energy and "HP" the full bar, so
    /// Dragon(30, 40) shows three quarters. "catalyst" and "beans" are what a power-up costs, held
    /// against the player's User_catalyst and User_evolve; with beans left at 0 the evolve stock
    /// cannot block it. Give distinct uids where the companion matters, since it is matched by uid.
    /// </summary>
    private static Dictionary<string, object> Dragon(int close, int hp, int level = 3, int catalyst = 1, int beans = 0, string uid = "uid-1") => new()
    {
        ["HP"] = hp, ["close"] = close, ["Level"] = level, ["catalyst"] = catalyst, ["beans"] = beans,
        ["CatchTime"] = "12/1/2026", ["Weight"] = 24.5f, ["Height"] = 1.6f, ["UID"] = uid, ["CP"] = 40,
    };

    /// <summary>
    /// Key 0 is the species id that the list shows as Aurix. The save file counts from 1, so the
    /// same dragon is read back there as "Dragon1".
    /// </summary>
    private static Dictionary<int, Dictionary<string, object>> One(Dictionary<string, object> fields) => new() { [0] = fields };

    [Fact]
    public void TheListHoldsAnIconForEveryCaughtDragonOnlyAndSaysSoWhenThereIsNone()
    {
        using (var f = new CollectionFixture(new() { [0] = Dragon(10, 20), [3] = Dragon(5, 12) }))
        {
            Assert.True(f.List.IsOpen);
            Assert.Equal(new[] { "Aurix", "Pyrrak" }, f.List.Icons.Select(i => i.Record!.name));
            Assert.Equal("Lv 3", f.List.Icons[0].LevelLabel!.Text);
            Assert.False(f.List.EmptyNote!.IsOn);
            // Laid out side by side in the grid's first row.
            Assert.NotEqual(f.List.Icons[0].Object.LocalPosition.X, f.List.Icons[1].Object.LocalPosition.X);
        }
        // A second launch with an empty save, as the note depends on what was loaded. IsOnInTree
        // also demands that the note's parents are on.
        using (var f = new CollectionFixture(new()))
        {
            Assert.Empty(f.List.Icons);
            Assert.True(f.List.EmptyNote!.IsOnInTree);
        }
    }

    [Fact]
    public void ATapOnAnIconFillsThePanelAndSlidesItUpWithTheModelOnItsStand()
    {
        using var f = new CollectionFixture(One(Dragon(30, 40)), new() { ["User_catalyst"] = 3, ["User_close_candy"] = 7 });
        // Read before the tap, while the panel still waits below, so that later checks can compare
        // with its resting height.
        float rest = f.Panel.Object.Position.Y;
        f.OpenIcon("Aurix");
        var p = f.Panel;
        Assert.Equal(0f, p.Object.Position.Y, 0.01f);
        Assert.True(rest < -1000f, "the panel waits out of sight");
        Assert.Equal(rest, p.defaultYPos);
        Assert.Equal("Aurix", p.vezizivName!.Text);
        Assert.Equal("30", p.currentHP!.Text);
        Assert.Equal("40", p.totalHP!.Text);
        // 30 of 40 is 0.75.
        Assert.Equal(0.75f, p.HPProgress!.Value, 0.001f);
        Assert.Equal("Gold", p.Type!.Text);
        Assert.Equal("24.5 kg", p.Weight!.Text);
        Assert.Equal("1.60 m", p.Height!.Text);
        Assert.Equal("Level 3 \u00b7 CP 40", p.LevelAndPower!.Text);
        Assert.Equal("12/1/2026", p.CatchDate!.Text);
        Assert.Equal("1", p.catalyst!.Text);
        Assert.Equal("3", p.user_catalyst!.Text);
        // user_beans shows the player's close candy (7), not a stock of beans; the name misleads.
        Assert.Equal("7", p.user_beans!.Text);
        Assert.NotNull(p.vezizivObj);
        Assert.Same(p.VezizivSpawnPos, p.vezizivObj!.Parent);
        Assert.NotNull(p.animator);
        // The list steps aside so the model's window shows the stand.
        Assert.False(f.List.ListPanel!.IsOn);

        f.Click("ClosePanel");
        // Time for the slide down; the height is then compared within 0.01.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(rest, p.Object.Position.Y, 0.01f);
        Assert.Null(p.vezizivObj);
        Assert.True(f.List.ListPanel!.IsOn);
    }

    [Theory]
    [InlineData(50, 100, true)]   // exactly half: asleep
    [InlineData(10, 100, true)]
    [InlineData(51, 100, false)]
    [InlineData(100, 100, false)]
    public void AtHalfEnergyOrLessTheDragonSleepsTurnedAside(int close, int hp, bool asleep)
    {
        using var f = new CollectionFixture(One(Dragon(close, hp)));
        f.OpenIcon("Aurix");
        // On top of the half second in OpenIcon, this lets the model finish turning and settle
        // into its state before both are read.
        f.Host.RunSeconds(0.5f);
        var model = f.Panel.vezizivObj!;
        Assert.Equal(asleep, model.GetComponent<DragonController>()!.IsSleeping);
        // Asleep means a yaw of -40 degrees, which the engine may report as 320, hence the
        // normalising.
        Assert.Equal(asleep ? -40f : 0f, NormalizedYaw(model.LocalAngles.Y), 0.5f);
        Assert.Equal(asleep ? DragonStates.Sleep : DragonStates.Idle, model.GetComponent<DragonController>()!.StateName);
    }

    /// <summary>
    /// Brings an angle from 0 to 360 into the range above -180 up to 180: 320 becomes -40, while
    /// 180 stays as it is.
    /// </summary>
    private static float NormalizedYaw(float y) => y > 180f ? y - 360f : y;

    [Theory]
    [InlineData(1, 50, 100, 50, 1)]    // two candies are needed
    [InlineData(2, 50, 100, 70, 1)]    // and one is spent
    [InlineData(5, 95, 100, 100, 4)]   // never above the hit points
    [InlineData(5, 100, 100, 100, 5)]  // a full bar takes nothing
    public void RestoringEnergyNeedsTwoCandiesSpendsOneAndSavesAtOnce(int candy, int close, int hp, int closeAfter, int candyAfter)
    {
        // One candy restores 20, capped at the hit points: 50 becomes 70, and 95 stops at 100
        // instead of 115.
        using var f = new CollectionFixture(One(Dragon(close, hp)), new() { ["User_close_candy"] = candy });
        f.OpenIcon("Aurix");
        f.Click("RestoreButton");

        Assert.Equal(candyAfter, f.User.User_close_candy);
        Assert.Equal(closeAfter.ToString(), f.Panel.currentHP!.Text);
        Assert.Equal(candyAfter.ToString(), f.Panel.user_beans!.Text);
        Assert.Equal(closeAfter / (float)hp, f.Panel.HPProgress!.Value, 0.001f);
        // An unchanged energy means the restore was refused, as with one candy or a full bar.
        if (closeAfter != close)
        {
            // Read straight after the click, with no scene change or shutdown between, so the
            // restore itself must have written the file. The dragon and the player are separate
            // records and both must be there.
            Assert.Equal(closeAfter, (int)f.Saved("Dragon1", "close")!);
            Assert.Equal(candyAfter, (int)f.Saved("User1", "User_close_candy")!);
        }
        else Assert.Equal(close, (int)f.Saved("Dragon1", "close")!); // the file still holds what it held
    }

    [Fact]
    public void RestoredAboveHalfTheSleepingDragonWakes()
    {
        // 40 of 100 is below half, so it starts asleep; one restore makes it 60, past the
        // threshold of 50.
        using var f = new CollectionFixture(One(Dragon(40, 100)), new() { ["User_close_candy"] = 5 });
        f.OpenIcon("Aurix");
        f.Host.RunSeconds(0.3f);
        // Held across the restore, so it is the same model that has to wake.
        var dragon = f.Panel.vezizivObj!.GetComponent<DragonController>()!;
        Assert.True(dragon.IsSleeping);
        f.Click("RestoreButton");
        f.Host.RunSeconds(0.3f);
        Assert.False(dragon.IsSleeping);
    }

    [Theory]
    // catalyst stock, evolve stock, the dragon's catalyst and beans costs, candy shown: can the player power up?
    [InlineData(5, 0, 1, 2, 99, false)]  // enough catalyst, too little evolve, whatever the candy
    [InlineData(0, 9, 1, 2, 5, false)]
    [InlineData(1, 2, 1, 2, 0, true)]
    public void ThePowerUpButtonAndItsConfirmationNeedBothStocks(int userCatalyst, int userEvolve, int catalyst, int beans, int candy, bool can)
    {
        // Both costs must be covered, and an exact match is enough: stocks of 1 and 2 pay costs of
        // 1 and 2 in the last row. Candy plays no part, as 99 of them do not help the first row.
        using var f = new CollectionFixture(One(Dragon(30, 40, catalyst: catalyst, beans: beans)),
            new() { ["User_catalyst"] = userCatalyst, ["User_evolve"] = userEvolve, ["User_close_candy"] = candy });
        f.OpenIcon("Aurix");
        var p = f.Panel;
        Assert.Equal(can, p.powerUpButton!.Interactable);
        // Called directly instead of tapping, so the method's own check is tested apart from the
        // button's Interactable flag.
        p.PowerUp();
        Assert.Equal(can, p.ConfirmPowerUp!.IsOn);
    }

    [Fact]
    public void ConfirmingAPowerUpChangesNothingButTellsTheIcons()
    {
        using var f = new CollectionFixture(One(Dragon(30, 40, catalyst: 1, beans: 2)), new() { ["User_catalyst"] = 4, ["User_evolve"] = 6, ["User_close_candy"] = 3 });
        int told = 0;
        // Kept in a variable because the finally block must remove the very delegate that was
        // added.
        UpdateIconInfo handler = () => told++;
        GameSession.Of(f.Engine).updateIconInfo += handler;
        try
        {
            // Taken before the panel opens, so a write caused by opening it would show up as well.
            string before = File.ReadAllText(f.SavePath);
            f.OpenIcon("Aurix");
            f.Click("PowerUpButton");
            Assert.True(f.Panel.ConfirmPowerUp!.IsOn);
            f.Click("Yes");
            Assert.False(f.Panel.ConfirmPowerUp.IsOn);
            // Exactly one call, so opening the panel and asking for confirmation raise nothing;
            // only "Yes" does.
            Assert.Equal(1, told);
            Assert.Equal((4, 6, 3), (f.User.User_catalyst, f.User.User_evolve, f.User.User_close_candy));
            Assert.Equal(before, File.ReadAllText(f.SavePath));
            Assert.Equal("30", f.Panel.currentHP!.Text);
        }
        finally { GameSession.Of(f.Engine).updateIconInfo -= handler; }
    }

    [Fact]
    public void AButtonThatCouldNotBePressedForOneDragonCanBeForTheNext()
    {
        // With 2 catalyst in stock, a cost of 9 is out of reach and a cost of 1 is not. The one
        // panel serves both dragons, so the button must be worked out anew at each opening.
        using var f = new CollectionFixture(new() { [0] = Dragon(30, 40, catalyst: 9), [1] = Dragon(30, 40, catalyst: 1) },
            new() { ["User_catalyst"] = 2 });
        f.OpenIcon("Aurix");
        Assert.False(f.Panel.powerUpButton!.Interactable);
        f.Click("ClosePanel");
        // The list is off while the panel is up; it has to be back before another icon can be
        // tapped.
        f.Host.RunSeconds(0.4f);
        f.OpenIcon("Thornwyn");
        Assert.True(f.Panel.powerUpButton.Interactable);
    }

    [Fact]
    public void ReleasingLetsTheDragonGoForGoodAndFreesItsNest()
    {
        // Marevel sits between the other two, so its going leaves a gap to close, and it is the
        // companion, so that link has to be cleared too.
        using var f = new CollectionFixture(new() { [0] = Dragon(30, 40), [2] = Dragon(5, 12, uid: "u-marevel"), [4] = Dragon(8, 8) },
            new() { ["UserTakeVeziziv"] = "u-marevel" });
        string before = File.ReadAllText(f.SavePath);
        f.OpenIcon("Marevel");
        f.Click("ReleaseButton");
        Assert.True(f.Panel.ConfirmFreed!.IsOn);
        f.Click("No");
        Assert.False(f.Panel.ConfirmFreed.IsOn);
        Assert.Equal(3, f.List.Icons.Count(i => !i.IsDestroyed));
        Assert.Equal(before, File.ReadAllText(f.SavePath)); // "No" lets nothing go

        f.Click("ReleaseButton");
        f.Click("Yes");
        f.Host.RunSeconds(0.4f);
        // Destroyed children are filtered out so that only living icons are counted and compared
        // by position.
        var left = f.List.IconGrid!.Object.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(new[] { "Icon Aurix", "Icon Gravlo" }, left.Select(c => c.Name));
        // The grid closed the gap: the third icon moved into the second cell.
        Assert.Equal(0f, left[0].LocalPosition.X + left[1].LocalPosition.X, 0.01f);
        Assert.Null(f.Panel.vezizivObj);
        // The panel must not hold on to the icon that has just been removed.
        Assert.Null(f.Panel.iconTrans);
        Assert.Equal(f.Panel.defaultYPos, f.Panel.Object.Position.Y, 0.01f);

        // Saved: the nest is free, the species counts as not caught, the companion is gone.
        Assert.False(f.Saved("NestData3", "HaveDragon")!.GetValue<bool>());
        Assert.Equal("", f.Saved("Dragon3", "CatchTime")!.GetValue<string>());
        Assert.Equal("", f.Saved("User1", "UserTakeVeziziv")!.GetValue<string>());
        Assert.True(f.Saved("NestData1", "HaveDragon")!.GetValue<bool>());
        // The record in memory must agree with the file.
        Assert.Equal("", GameDataManager.Of(f.Engine)!.SpeciesRecord(2).CatchTime); // a new catch of its kind fills it again

        // Open the list again, and start the game again: it stays gone.
        f.List.Close();
        f.List.Open();
        Assert.Equal(new[] { "Aurix", "Gravlo" }, f.List.Icons.Select(i => i.Record!.name));
        // A separate read-only store on the same save file stands for the next launch: it sees
        // only what reached the disk. Of the five nests, those of species 0 and 4 remain taken.
        var store = GameRecords.CreateStore(f.SavePath, readOnly: true);
        store.Load(GameRecords.ResourcePath);
        Assert.Equal(new[] { true, false, false, false, true }, store.MakeAll<NestData>(SchemaKeys.NestData).Select(n => n.HaveDragon));

        // Letting the last ones go leaves the list saying it is empty.
        Assert.False(f.List.EmptyNote!.IsOn);
        foreach (var name in new[] { "Aurix", "Gravlo" })
        {
            f.OpenIcon(name);
            f.Click("ReleaseButton");
            f.Click("Yes");
            // The panel must be down and the list back before the next round taps an icon.
            f.Host.RunSeconds(0.4f);
        }
        f.Host.RunFrame();
        Assert.True(f.List.EmptyNote.IsOnInTree, "the empty list does not say so");
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    public void SizesAreRoundedWithTheirUnitsInEveryLocale(string culture)
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        // Turkish and German write a decimal comma, so text that followed the current culture
        // would fail here. The old culture is put back in the finally block, whatever the outcome.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            Assert.Equal("30.1 kg", UIVezizivInfoPanelController.WeightText(30.122936f));
            // A tiny negative rounds to negative zero, which .NET can print as "-0.0"; the text
            // must carry no minus sign.
            Assert.Equal("0.0 kg", UIVezizivInfoPanelController.WeightText(-0.01f));
            // The small addition moves the value clear of the halfway point, so the expected
            // rounding up does not hang on how a tie is treated.
            Assert.Equal("2.5 kg", UIVezizivInfoPanelController.WeightText(2.45f + 1e-5f));
            Assert.Equal("1.48 m", UIVezizivInfoPanelController.HeightText(1.4760609f));
            Assert.Equal("12.00 m", UIVezizivInfoPanelController.HeightText(11.9999f));
            // No thousands separator in 1040, in any of the three cultures.
            Assert.Equal("Level 12 \u00b7 CP 1040", UIVezizivInfoPanelController.LevelAndPowerText(12, 1040));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void TheCompanionSwitchShowsWhetherThisIsTheCompanionAndSavesNothing()
    {
        using var f = new CollectionFixture(new() { [0] = Dragon(30, 40, uid: "u-aurix"), [1] = Dragon(30, 40, uid: "u-thorn") },
            new() { ["UserTakeVeziziv"] = "u-thorn" });
        f.OpenIcon("Aurix");
        Assert.Equal(ToggleStates.OFF, f.Panel.userTakeToggle!.ARToggle);
        // The tap flips only the switch on screen; the player's record still names u-thorn
        // afterwards.
        f.Click("CompanionToggle");
        Assert.Equal(ToggleStates.ON, f.Panel.userTakeToggle.ARToggle);
        Assert.Equal("u-thorn", f.User.UserTakeVeziziv);
        f.Click("ClosePanel");
        f.Host.RunSeconds(0.4f);
        f.OpenIcon("Thornwyn");
        Assert.Equal(ToggleStates.ON, f.Panel.userTakeToggle.ARToggle);
    }

    [Fact]
    public void TheMapButtonLeavesForTheVillage()
    {
        using var f = new CollectionFixture(One(Dragon(30, 40)));
        f.OpenIcon("Aurix");
        f.Click("MapButton");
        // Gives the scene change frames to take effect before the active name is read.
        f.Host.RunFrames(2);
        Assert.Equal(SceneNames.Map, f.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void IconHandlersAddedAndRemovedFromManyThreadsAtOnceAreNeitherLostNorLeft()
    {
        int calls = 0;
        var handlers = Enumerable.Range(0, 64).Select(_ => (UpdateIconInfo)(() => Interlocked.Increment(ref calls))).ToArray();
        var session = new GameSession();
        // Adding to a delegate reads the old list and stores a new one, so two unguarded threads
        // could overwrite each other's handler. All 64 calls arriving shows that none was lost.
        Parallel.For(0, handlers.Length, i => session.updateIconInfo += handlers[i]);
        session.RaiseUpdateIconInfo();
        Assert.Equal(handlers.Length, calls);
        Parallel.For(0, handlers.Length, i => session.updateIconInfo -= handlers[i]);
        // Reset so that the second raise counts only handlers that survived the removal.
        calls = 0;
        session.RaiseUpdateIconInfo();
        Assert.Equal(0, calls);
    }
}
