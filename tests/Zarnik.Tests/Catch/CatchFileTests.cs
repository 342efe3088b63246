/*
 * Drives a catch through `CatchFixture` and checks the files it leaves behind. The first test
 * gathers the save's text at each `Written` event and once more after the save call returns, then
 * parses every copy to compare the dragon's record with its nest's. The second takes a photo,
 * shares it, inspects the folder that holds it, and changes scene to see that folder removed.
 */
using System.Numerics;
using System.Text.Json;
using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.Native;

namespace Zarnik.Tests.Catch;

/// <summary>What a catch leaves on the disk: its save at any moment a kill may come, and the photo it shares.</summary>
public class CatchFileTests
{
    [Fact]
    public void A_new_dragon_and_its_nest_reach_the_disk_in_one_save()
    {
        // The record keys read below are one above this id: `veziziv_id` 3 is saved under
        // `Dragon4` and `NestData4`.
        using var f = new CatchFixture(firstCatchDone: true,
            entry: new SimpleAnimalDate { veziziv_id = 3, nameSet = "Tile 16/1/2 creature", position = new Vector3(3, 0, 4) });
        string save = Path.Combine(f.Folder, GameDataManager.SaveFileName);
        // The file as it stands at every change of a record: a kill may come between any two of them.
        var onDisk = new List<string>();
        // An event raised before the save file exists is noted as an empty object, which parses
        // and reads as neither caught nor in the nest.
        f.Data.Store.Written += (_, _) => onDisk.Add(File.Exists(save) ? File.ReadAllText(save) : "{}");

        f.Ball.saveVezizivInfo();
        onDisk.Add(File.ReadAllText(save));

        static (bool Caught, bool InNest) Read(string text)
        {
            var root = JsonDocument.Parse(text).RootElement;
            // A missing record, a missing `CatchTime` and an empty one all count as not caught.
            bool caught = root.TryGetProperty("Dragon4", out var d) && d.TryGetProperty("CatchTime", out var t) && t.GetString() is { Length: > 0 };
            bool inNest = root.TryGetProperty("NestData4", out var n) && n.TryGetProperty("HaveDragon", out var h) && h.GetBoolean();
            return (caught, inNest);
        }
        // Without this check the next one would also pass on a save that wrote neither record,
        // since false equals false.
        Assert.Equal((true, true), Read(onDisk[^1]));
        Assert.All(onDisk, text => Assert.Equal(Read(text).Caught, Read(text).InNest));
    }

    [Fact]
    public void The_shared_photo_lies_in_a_new_folder_of_an_unguessable_name_that_only_the_player_can_open()
    {
        using var f = new CatchFixture(cameras: new FakeCameras(new CameraDevice("Back", false)));
        var screen = new FakeScreen(() => f.Shown("catchPanel"));
        f.Engine.Services.ScreenCapture.Reader = screen;
        f.Engine.Services.ScreenCapture.Encoder = screen;
        // Someone else's folder at the name the photo used to go to: it is not used.
        string planted = Path.Combine(Path.GetTempPath(), "zarnik-share-" + Environment.ProcessId);
        Directory.CreateDirectory(planted);
        try
        {
            f.Hud.tackPhoto();
            f.RunDrawnFrame();
            f.RunDrawnFrame();
            f.Tap("ShareButton", under: "photopanel");
            string shared = f.Engine.FindFirst<ShareSheet>()!.PicturePath!;
            string folder = Path.GetDirectoryName(shared)!;

            Assert.NotEqual(planted, folder);
            Assert.Empty(Directory.GetFileSystemEntries(planted));
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), folder);
            // Unix file modes can't be read on Windows. Elsewhere the owner has all three rights,
            // and group and others none.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.Equal(f.Ar.PhotoBytes, File.ReadAllBytes(shared));

            f.Engine.Scenes.LoadScene(SceneNames.MainMap);
            Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.MainMap, 2f));
            f.Host.RunFrames(2);
            Assert.False(Directory.Exists(folder), "the shared photo's folder outlived the catch");
        }
        finally
        {
            // Recursive, so the folder also goes when a failed run has left a picture in it.
            Directory.Delete(planted, recursive: true);
        }
    }
}
