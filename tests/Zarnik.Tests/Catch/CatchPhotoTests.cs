/*
 * Checks the photo side of the catch scene through a simulated host: grabbing a picture,
 * previewing it, saving it and sharing it. Each test builds a catch whose screen capture is fed by
 * a fake screen, takes a photo through the HUD, then taps the buttons under "photopanel". Saved
 * pictures are looked for as .jpg files in the fixture's folder, while the shared copy is followed
 * through the path the share sheet reports. The fixture owns the running engine and has to be
 * disposed by the test that asked for it.
 */
using Zarnik.Catch;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Native;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Catch;

public class CatchPhotoTests
{
    /// <summary>The catch with a screen that can be read, so photos come out as they would in a window.</summary>
    private static (CatchFixture F, FakeScreen Screen) WithScreen(DateTime? today = null)
    {
        // The "Back" camera is supplied at construction, whereas the fake screen is attached
        // afterwards, because it asks the fixture whether "catchPanel" is shown. One object acts
        // as both reader and encoder, and must be in place before the first photo.
        var f = new CatchFixture(today: today, cameras: new FakeCameras(new CameraDevice("Back", false)));
        var screen = new FakeScreen(() => f.Shown("catchPanel"));
        var capture = f.Engine.Services.ScreenCapture;
        capture.Reader = screen;
        capture.Encoder = screen;
        return (f, screen);
    }

    /// <summary>
    /// Asking for a photo is only a request here: callers check the result after two drawn frames
    /// have run.
    /// </summary>
    private static void TakePhoto(CatchFixture f)
    {
        f.Hud.tackPhoto();
        f.RunDrawnFrame();
        f.RunDrawnFrame();
    }

    private static string[] Photos(CatchFixture f) => Directory.GetFiles(f.Folder, "*.jpg");

    [Fact]
    public void A_photo_is_grabbed_without_the_hud_and_shown_while_the_camera_waits()
    {
        var (f, screen) = WithScreen();
        using var _ = f;
        Assert.True(f.Host.RunUntil(() => f.Ar.currentCam is { IsPlaying: true }, 1f));
        TakePhoto(f);
        // A single false means exactly one read took place, with "catchPanel" hidden at that
        // moment.
        Assert.Equal(new[] { false }, screen.HudShownAtRead);
        Assert.True(f.Shown("photopanel"));
        Assert.Same(f.Ar.Photo, f.Hud.PhotoShow!.Texture);
        Assert.Equal(CameraFeedState.Paused, f.Ar.currentCam!.State);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, f.Ar.PhotoBytes![..2]); // kept as a JPEG, the kind its name says

        // the preview lies over the orb: a press there throws nothing
        int balls = f.User.User_vezizivball;
        f.Throw(f.Units(0, 170));
        Assert.Equal(balls, f.User.User_vezizivball);
        Assert.Equal(System.Numerics.Vector3.Zero, f.Ball.Object.LocalPosition);

        f.Tap("CloseButton", under: "photopanel");
        Assert.False(f.Shown("photopanel"));
        Assert.True(f.Shown("catchPanel"));
        Assert.True(f.Host.RunUntil(() => f.Ar.currentCam.IsPlaying, 1f));
    }

    [Fact]
    public void Saving_before_any_photo_writes_nothing()
    {
        var (f, _) = WithScreen();
        using var __ = f;
        f.Ar.SaveScreenShot();
        Assert.Empty(Photos(f));
        Assert.Null(f.Ar.LastSavedPath);
    }

    [Fact]
    public void Two_saves_in_one_second_leave_one_file_named_by_the_local_time_holding_the_later_photo()
    {
        // The clock starts at 9:05:07.100, and 600 ms later it is 9:05:07.700, still the same
        // second, so both saves arrive at one file name.
        var (f, screen) = WithScreen(new DateTime(2021, 7, 4, 9, 5, 7, 100));
        using var _ = f;
        TakePhoto(f);
        f.Tap("SaveButton", under: "photopanel");
        string path = Path.Combine(f.Folder, "2021-07-04-09-05-07.jpg");
        Assert.Equal(new[] { path }, Photos(f));
        Assert.True(Log.Contains("fileName == " + path));

        f.Tap("CloseButton", under: "photopanel");
        // The stamp marks the second picture; finding 2 at index 4 of the file proves that the
        // later photo replaced the earlier one.
        screen.Stamp = 2;
        f.Clock.Now = f.Clock.Now.AddMilliseconds(600);
        TakePhoto(f);
        f.Tap("SaveButton", under: "photopanel");
        Assert.Equal(new[] { path }, Photos(f));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, bytes[..3]);
        Assert.Equal(2, bytes[4]);
    }

    [Fact]
    public void Sharing_opens_the_chooser_with_the_games_line_and_the_photo()
    {
        var (f, _) = WithScreen();
        using var __ = f;
        TakePhoto(f);
        f.Tap("ShareButton", under: "photopanel");
        var sheet = f.Engine.FindFirst<ShareSheet>()!;
        Assert.True(sheet.IsOpen);
        Assert.Equal("I find a cool Zarnik Game, the link is market://details?id=" + f.Engine.Services.Identity.PackageId +
            " . Wish play with you.Come join me! ", sheet.Text);
        string Text(string name) => sheet.Object.GetComponentsInChildren<Label>().First(l => l.Object.Name == name).Text;
        Assert.Equal("Share to Friends", Text("Subject"));
        Assert.Equal("Share via...", Text("Title"));
        Assert.Equal(f.Ar.PhotoBytes, File.ReadAllBytes(sheet.PicturePath!));
        Assert.Empty(Photos(f)); // sharing is not saving

        // Keep the path before leaving, so the last check needs nothing from the sheet once the
        // scene has changed.
        string shared = sheet.PicturePath!;
        f.Engine.Scenes.LoadScene(SceneNames.MainMap);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.MainMap, 2f));
        f.Host.RunFrames(2);
        Assert.False(File.Exists(shared), "the shared photo's file outlived the catch");
    }
}
