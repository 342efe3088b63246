/*
 * Drives the map scene through a MapFixture and checks which layer gets the input while something
 * covers the map. Two tests raise a card with Open, then send taps or a held key and check that
 * the player data, position and scene stay as they were. The third flies to a marker, spawns its
 * drops, taps them through the supply camera and closes the view again. Each test owns and
 * disposes its fixture, so no game state is handed on through it.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Map;

/// <summary>One layer on top answers the player: a card takes every tap and key, and the supply view keeps the map's buttons off its drops.</summary>
public class MapLayersTests
{
    /// <summary>
    /// Switches the card on directly, without the game event that would raise it, and runs one
    /// frame so the caller acts on a HUD that has already had a frame with the card in it.
    /// </summary>
    private static SceneObject Open(MapFixture f, string card)
    {
        var root = f.Hud.Object.FindDeep(card)!;
        root.SetOn(true);
        f.Host.RunFrame();
        return root;
    }

    /// <summary>
    /// Climbs the Parent chain from o, so root counts as within itself; a chain that ends without
    /// meeting root gives false.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    [Theory]
    [InlineData("NoGpsPanel")]
    [InlineData("NoMoreBallsPanel")]
    [InlineData("SettingPanel")]
    [InlineData("NoLurePanel")]
    public void ACardUpFrontTakesTheTapsMeantForTheMapsButtons(string card)
    {
        using var f = new MapFixture(ads: AdSimulationMode.None, before: a =>
        {
            // A stock of three gives a leaked tap something to spend, so the unchanged counts
            // below mean something.
            var u = GameDataManager.Of(a.Engine)!.userData;
            u.BootsCount = 3;
            u.LureCount = 3;
        });
        f.Settle();
        var root = Open(f, card);
        foreach (var button in new[] { "BootsButton", "LureButton", "MainButton", "HomeButton" })
        {
            var w = f.Host.Button(button).Widget!;
            // the button is drawn under the card: the topmost widget there belongs to the card
            var top = f.Engine.Ui.WidgetAt(f.Engine.Ui.CanvasToScreen(new Vector2(w.CanvasRect.X + w.CanvasRect.Width / 2, w.CanvasRect.Y + w.CanvasRect.Height / 2)));
            Assert.True(top is not null && Within(top.Object, root), button + " is drawn over " + card + ": " + top?.Object.Name);
            f.Host.TapWidget(w);
            f.Host.RunSeconds(0.5f);
        }
        // Each button has its own trace to check: boots flag and count, lure flag and count, the
        // menu panel, and the active scene for the home button.
        Assert.False(f.Data.IsUseMagicBoots, "the boots started under the card");
        Assert.Equal(3, f.Data.userData.BootsCount);
        Assert.Equal(3, f.Data.userData.LureCount);
        Assert.False(f.Data.IsUseLure);
        Assert.False(f.Hud.mainButtonPanel!.IsOn, "the menu opened under the card");
        Assert.Equal(Zarnik.SceneNames.MainMap, f.Engine.Scenes.ActiveName);
        Assert.True(root.IsOn);
    }

    [Fact]
    public void WhileACardIsUpTheKeysDoNotWalkTheBoots()
    {
        var source = new ManualLocationSource();
        using var f = new MapFixture(source: source, ads: AdSimulationMode.None, before: a =>
        {
            // The boots are already running, so only the card can be what holds the player still.
            var data = GameDataManager.Of(a.Engine)!;
            data.IsUseMagicBoots = true;
            data.MagicBootsTime = 120;
        });
        source.Push(MapFixture.Zurich);
        f.Host.RunSeconds(1.5f);
        f.Engine.Input.Devices.MakeActive(f.Engine.Input.Devices.Keyboard);
        Open(f, "NoMoreBallsPanel");
        // Read after the location fix has had its time and the card is up, so earlier movement is
        // not counted.
        var before = f.Map.CurrentWorld;
        f.Host.Input.KeyDown(Key.Up);
        f.Host.RunFrames(20);
        Assert.Equal(before, f.Map.CurrentWorld);
        // The key is still held here: the same press that did nothing under the card must start
        // walking once it closes.
        f.Hud.closeNoMoreVezizivBall();
        f.Host.RunFrames(20);
        f.Host.Input.KeyUp(Key.Up);
        Assert.True(f.Map.CurrentWorld.Z - before.Z > 5f, "with the card gone the keys walk again");
    }

    [Fact]
    public void TheSupplyViewPutsTheMapsButtonsAsideAndATapOnADropOpensNothingElse()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        var marker = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        f.TapWorld(marker.FindDeep("Coin")!.Position);
        // Outlasts the one-second camera flight, so the marker is in close-up before its drops are
        // spawned.
        f.Host.RunSeconds(1.1f);
        var spin = marker.GetComponentInChildren<RotateMarker>()!;
        spin.spawnSupply();
        f.Host.RunSeconds(1.2f);
        foreach (var name in new[] { "MenuAnchor", "ItemButtons", "HomeButton", "SettingButton" })
            Assert.False(f.Hud.Object.Find(name)!.IsOnInTree, name + " stays over the close-up");
        var camera = f.Player.SupplyCam!.GetComponent<Zarnik.Platform.Rendering.Camera>()!;
        var items = f.Engine.FindAll<SupplyDestroy>();
        int balls = f.Data.userData.User_vezizivball;
        foreach (var item in items)
        {
            // the drop is tapped where the supply camera shows it, with nothing of the interface in the way
            var p = camera.ScreenPointOf(item.Object.Position);
            Assert.False(f.Engine.Ui.IsPointerOverWidget(new Vector2(p.X, p.Y)), "a drop lies under a widget");
            f.TapWorld(item.Object.Position, camera);
        }
        f.Host.RunFrames(2);
        // Only drops of type BALL raise this count: starting from 5, two balls among the drops
        // must give 7.
        Assert.Equal(balls + items.Count(i => i.supplyType == SupplyType.BALL), f.Data.userData.User_vezizivball);
        Assert.False(f.Hud.mainButtonPanel!.IsOn);

        f.TapWorld(marker.FindDeep("CloseButton")!.Position, camera);
        f.Host.RunSeconds(1.5f);
        foreach (var name in new[] { "MenuAnchor", "ItemButtons", "HomeButton", "SettingButton" })
            Assert.True(f.Hud.Object.Find(name)!.IsOnInTree, name + " came back with the map camera");
    }
}
