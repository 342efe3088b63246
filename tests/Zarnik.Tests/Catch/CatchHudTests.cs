/*
 * Checks the catch scene's HUD: which sounds play, how the map and home buttons leave the scene,
 * and how the camera switch, the camera permission and the listed devices decide the background.
 * Each test builds its own `CatchFixture`, so saved settings, ad counters and permission answers
 * do not carry over. Scene changes, ads and camera starts take several frames, so the tests wait
 * for them with `RunUntil` and a time limit before checking the result.
 */
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Native;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Catch;

public class CatchHudTests
{
    /// <summary>
    /// Zero means on and one means off: with sound 1 and music 0 the music plays and the throw is
    /// silent. The four rows show that neither setting affects the other.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void Sounds_follow_the_sound_setting_and_the_music_the_music_setting(int sound, int music)
    {
        // The scene is held back so that both settings are in place before its controllers start.
        using var f = new CatchFixture(load: false);
        f.User.sound = sound;
        f.User.music = music;
        f.GoToCatch();
        Assert.Equal(music == 0, f.Hud.MusicAudio!.IsPlaying);
        f.Throw(f.Units(0, 170));
        Assert.Equal(sound == 0, f.Hud.SoundAudio!.IsPlaying);
    }

    [Fact]
    public void The_map_is_reached_at_once_without_an_ad_and_home_through_a_paced_interstitial()
    {
        using (var f = new CatchFixture(ads: AdSimulationMode.Fast))
        {
            PrefsKey.Of(f.Engine).SceneChangeTimes = 0;
            PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 1; // an ad would be allowed: the map's way takes none
            f.Tap("MapButton", under: "catchPanel");
            Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.MainMap, 2f));
            Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
            Assert.Equal(CommonData.MapScene, CommonData.Of(f.Engine).CurrentScene);
        }
        using (var f = new CatchFixture(ads: AdSimulationMode.Fast))
        {
            PrefsKey.Of(f.Engine).SceneChangeTimes = 0;
            PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 1; // the next scene change may show an ad
            f.Tap("HomeButton", under: "catchPanel");
            // `CurrentScene` names the destination as soon as the button is tapped, while the
            // active scene stays the catch until the ad is closed.
            Assert.Equal(CommonData.MainScene, CommonData.Of(f.Engine).CurrentScene);
            Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.Showing == AdShowing.Interstitial, 2f), "no interstitial on the way home");
            Assert.Equal(SceneNames.Catch, f.Engine.Scenes.ActiveName);
            // The ad's control button appears some time after the ad itself, so the test waits for
            // it before pressing Escape.
            Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.ControlButton is not null, 8f));
            f.Ads.Escape();
            Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 3f));
        }
        using (var f = new CatchFixture(ads: AdSimulationMode.None))
        {
            f.Tap("HomeButton", under: "catchPanel"); // no ad ready: straight home
            Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 2f));
        }
    }

    [Theory]
    [InlineData(true, true, "Camera")]
    [InlineData(true, false, "No camera")]  // allowed, but the machine has no back camera
    [InlineData(false, true, "No camera")]  // refused
    public void The_camera_switch_says_what_the_background_is(bool granted, bool hasCamera, string onText)
    {
        using var f = new CatchFixture(cameraGranted: granted,
            cameras: hasCamera ? new FakeCameras(new CameraDevice("Back", false)) : new FakeCameras());
        f.Host.RunFrames(3);
        // `Single` also checks that exactly one text under the switch is on: two captions showing
        // together, or none, would throw.
        string Visible() => f.Engine.AllObjects().Single(o => o.Name == "Text" && o.IsOnInTree && o.Parent?.Parent?.Name == "ARToggle")
            .GetComponent<Zarnik.Platform.UI.Label>()!.Text;
        Assert.Equal(onText, Visible());
        f.Tap("ARToggle");
        f.Host.RunFrame();
        Assert.Equal("Meadow", Visible());
        f.Tap("ARToggle");
        f.Host.RunFrame();
        Assert.Equal(onText, Visible());
    }

    [Fact]
    public void The_camera_picture_switch_ends_on_layer_zero_after_off_and_on()
    {
        using var f = new CatchFixture(cameras: new FakeCameras(new CameraDevice("Back", false)));
        var cam = f.Ar.MainCa!;
        var sheet = f.Ar.camTexture!;
        // -513 is every bit set except bit 9 (-1 - 512), so the camera draws all layers but layer
        // 9.
        Assert.Equal(-513, cam.CullingMask);
        Assert.True(sheet.Object.IsOn);
        Assert.True(f.Host.RunUntil(() => f.Ar.currentCam is { IsPlaying: true }, 1f));
        Assert.True(sheet.Enabled);
        Assert.Same(f.Ar.currentCam!.Texture, sheet.Material!.Texture);

        f.Tap("ARToggle");
        Assert.Equal(ToggleStates.OFF, f.Hud.ARToggle!.ARToggle);
        // -1 has all bits set, so layer 9 is drawn again while the camera picture is off.
        Assert.Equal(-1, cam.CullingMask);
        Assert.False(sheet.Object.IsOn);
        Assert.Equal(CameraFeedState.Paused, f.Ar.currentCam.State);
        Assert.False(f.Ar.IsCameraPicture);

        f.Tap("ARToggle");
        Assert.Equal(ToggleStates.ON, f.Hud.ARToggle.ARToggle);
        // Switching back on leaves only bit 0 set; the mask does not return to the -513 it had on
        // entry.
        Assert.Equal(1, cam.CullingMask);
        Assert.True(sheet.Object.IsOn);
        Assert.True(f.Host.RunUntil(() => f.Ar.currentCam.IsPlaying, 1f));
    }

    /// <summary>
    /// Each entry is a name and a side, with F for a camera that faces the player. In the first row
    /// both back cameras qualify and the later one, "Back B", wins.
    /// </summary>
    [Theory]
    [InlineData("Front:F,Back A:B,Back B:B", "Back B")] // the last back camera listed is the one used
    [InlineData("Back A:B,Front:F", "Back A")]
    [InlineData("Front:F", null)]                     // a front camera alone is never used
    [InlineData("", null)]
    public void The_back_camera_is_the_last_one_listed_that_does_not_face_the_player(string list, string? used)
    {
        // Splitting an empty string gives one empty entry, which has no side to read, so the empty
        // list is handled apart.
        var devices = list.Length == 0 ? Array.Empty<CameraDevice>()
            : list.Split(',').Select(d => new CameraDevice(d.Split(':')[0], d.Split(':')[1] == "F")).ToArray();
        var cameras = new FakeCameras(devices);
        using var f = new CatchFixture(cameras: cameras);
        f.Host.RunFrames(3);
        // The choice counts as made even when no camera qualifies; `currentCam` is then null.
        Assert.True(f.Ar.CameraChosen);
        Assert.Equal(used, f.Ar.currentCam?.DeviceName);
        // Exactly one device is opened, or none: the cameras passed over are never started.
        Assert.Equal(used is null ? Array.Empty<string>() : new[] { used }, cameras.Opened);
        // without a picture the sheet stands aside and the meadow shows
        Assert.Equal(used is not null, f.Ar.camTexture!.Enabled);
    }

    [Fact]
    public void A_refused_camera_leaves_the_three_d_background_and_the_catch_goes_on()
    {
        var cameras = new FakeCameras(new CameraDevice("Back", false));
        using var f = new CatchFixture(cameraGranted: false, cameras: cameras);
        f.Host.RunFrames(3);
        Assert.Null(f.Ar.currentCam);
        // After a refusal the device list is never filled, unlike a permitted machine without a
        // back camera.
        Assert.Null(f.Ar.Devices);
        Assert.Empty(cameras.Opened);
        Assert.False(f.Ar.camTexture!.Enabled);
        // Off and on again must work without a feed, and ends on the same mask of 1 as with a
        // camera.
        f.Tap("ARToggle");
        f.Tap("ARToggle");
        Assert.Equal(1, f.Ar.MainCa!.CullingMask);
        f.ThrowAtDragon();
        Assert.True(f.Host.RunUntil(() => f.Ball.HasHit, 2f));
    }

    [Fact]
    public void A_camera_asked_for_on_entry_starts_once_the_player_allows_it()
    {
        var cameras = new FakeCameras(new CameraDevice("Back", false));
        // Null leaves the permission unanswered, so the request made on entering the scene stays
        // pending.
        using var f = new CatchFixture(cameraGranted: null, cameras: cameras);
        Assert.Contains(Permissions.Camera, f.Engine.Permissions.Pending);
        // While the answer is pending no choice is made, which differs from having chosen and
        // found nothing.
        Assert.False(f.Ar.CameraChosen);
        f.Engine.Permissions.Answer(Permissions.Camera, true);
        Assert.True(f.Host.RunUntil(() => f.Ar.currentCam is { IsPlaying: true }, 1f));
    }
}
