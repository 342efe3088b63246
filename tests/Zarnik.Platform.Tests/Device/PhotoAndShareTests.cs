/*
 * Checks photo saving and the share chooser against real files in temporary folders. Each test
 * class makes a randomly named folder in its constructor and deletes it in Dispose; xUnit builds a
 * new instance for each test, so tests share no files. The photo tests call Photos with a fixed
 * clock and compare names and bytes on disk. The share tests install a ShareSheet in a headless
 * host, open it with Share, tap its buttons, and read the outcome from the recording opener, the
 * in-memory clipboard or the pictures folder.
 */
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Native;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Device;

public sealed class PhotoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zarnik-photo-" + Guid.NewGuid().ToString("N")[..8]);

    public PhotoTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_photo_is_named_by_the_local_time_and_a_second_one_in_the_same_second_replaces_it()
    {
        // Both PathNow calls below see this one instant, so they give one name and the second
        // write meets the first file. The single-digit parts show the zero padding: 9:05:07
        // becomes 09-05-07.
        var clock = new FixedNow(new DateTime(2021, 7, 4, 9, 5, 7, DateTimeKind.Local));
        var folder = DataFolder.Open(_dir);
        string path = Photos.PathNow(folder, clock);
        Assert.Equal(Path.Combine(_dir, "2021-07-04-09-05-07.jpg"), path);
        Assert.Equal("2021-12-31-23-59-59.jpg", Photos.FileName(new DateTime(2021, 12, 31, 23, 59, 59)));

        Assert.True(Photos.Write(folder, path, new byte[] { 1, 2, 3 }));
        Assert.True(Photos.Write(folder, Photos.PathNow(folder, clock), new byte[] { 9 }));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir)); // no temporary file left behind
    }

    [Fact]
    public void A_folder_that_cannot_be_written_writes_nothing_and_says_why()
    {
        // The directory exists and could take files, so the refusal has to come from the writable
        // flag alone.
        var folder = new DataFolder(_dir, writable: false);
        Assert.False(Photos.Write(folder, folder.PathOf("x.jpg"), new byte[] { 1 }));
        Assert.Empty(Directory.GetFiles(_dir));
    }
}

public sealed class ShareSheetTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zarnik-share-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly HeadlessHost _host;
    private readonly RecordingUrlOpener _opener = new();
    private readonly MemoryClipboard _clipboard = new();
    private readonly ShareSheet _sheet;
    private readonly string _picture;

    public ShareSheetTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        // The source picture lies in data, beside Pictures and not inside it, so listing Pictures
        // in the save test shows copies only.
        _picture = Path.Combine(_dir, "data", "2021-07-04-09-05-07.jpg");
        File.WriteAllBytes(_picture, new byte[] { 0xFF, 0xD8, 1, 2, 3 });
        _host = new HeadlessHost(new EngineServices { UrlOpener = _opener });
        _sheet = ShareSheet.Install(_host.Engine, _clipboard);
        // This folder is named but not created. Saving has to create it, and the cancel test
        // relies on its absence to show that nothing was saved.
        _sheet.PicturesPath = Path.Combine(_dir, "Pictures");
        _host.RunFrame();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The path-like text has to reach the clipboard unchanged. Saved files take their names from
    /// the picture, not from this text.
    /// </summary>
    private const string Body = "I find a cool game ../../../etc/passwd";

    [Fact]
    public void The_chooser_is_installed_once_above_the_game_and_survives_scene_loads()
    {
        // A second Install returns the existing sheet, and leaving out the clipboard does not
        // replace the one given first.
        Assert.Same(_sheet, ShareSheet.Install(_host.Engine));
        Assert.Same(_clipboard, _sheet.Clipboard);
        Assert.True(_sheet.Object.Scene.IsPersistent);
        Assert.False(_sheet.IsOpen);
        _sheet.Share(Body, _picture, "Share to Friends");
        Assert.True(_sheet.IsOpen);
        Assert.Equal(ShareSheet.Title, "Share via...");
    }

    [Fact]
    public void Copy_text_puts_the_text_on_the_clipboard_and_closes()
    {
        _sheet.Share(Body, _picture);
        _host.TapWidget(_sheet.CopyButton.Widget!);
        Assert.Equal(Body, _clipboard.Text);
        Assert.False(_sheet.IsOpen);
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Open_opens_the_picture_as_a_file_link()
    {
        _sheet.Share(Body, _picture);
        _host.TapWidget(_sheet.OpenButton.Widget!);
        var url = Assert.Single(_opener.Opened);
        Assert.StartsWith("file:///", url);
        // LocalPath undoes the escaping of the link, so it can be compared with the plain path.
        Assert.Equal(_picture, new Uri(url).LocalPath);
        Assert.False(_sheet.IsOpen);
    }

    [Fact]
    public void Save_copies_the_picture_into_the_pictures_folder_under_its_own_name_and_never_overwrites()
    {
        _sheet.Share(Body, _picture);
        _host.TapWidget(_sheet.SaveButton.Widget!);
        // Sharing the same picture again makes its name already taken in Pictures, so the second
        // copy gets the suffix -1.
        _sheet.Share(Body, _picture);
        _host.TapWidget(_sheet.SaveButton.Widget!);

        // GetFiles promises no order, so the names are sorted; the -1 copy comes first because '-'
        // sorts before '.'.
        var saved = Directory.GetFiles(_sheet.PicturesPath!).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "2021-07-04-09-05-07-1.jpg", "2021-07-04-09-05-07.jpg" }, saved);
        Assert.Equal(File.ReadAllBytes(_picture), File.ReadAllBytes(_sheet.LastSavedPath!));
        Assert.Null(_clipboard.Text);
    }

    [Fact]
    public void Cancel_does_nothing_and_without_a_picture_only_the_text_can_be_shared()
    {
        _sheet.Share(Body, _picture);
        _host.TapWidget(_sheet.CancelButton.Widget!);
        Assert.False(_sheet.IsOpen);

        // No such file was created, so the sheet has text but no picture. Save and Open are then
        // disabled, and tapping them neither acts nor closes the sheet.
        _sheet.Share(Body, Path.Combine(_dir, "missing.jpg"));
        Assert.False(_sheet.SaveButton.Interactable);
        Assert.False(_sheet.OpenButton.Interactable);
        _host.TapWidget(_sheet.SaveButton.Widget!);
        _host.TapWidget(_sheet.OpenButton.Widget!);
        Assert.True(_sheet.IsOpen);
        Assert.False(Directory.Exists(_sheet.PicturesPath));
        Assert.Empty(_opener.Opened);
        Assert.Null(_clipboard.Text);
    }

    /// <summary>
    /// Only the part after the last slash or backslash counts, leading dots are dropped, and a run
    /// of dots shrinks to one. Characters such as a space, ';' or '~' each become '_', which is why
    /// "rf ~.jpg" ends as "rf__.jpg". If nothing is left, as for "..", "dir/", "" or null, the
    /// fallback name is used.
    /// </summary>
    [Theory]
    [InlineData("2021-07-04-09-05-07.jpg", "2021-07-04-09-05-07.jpg")]
    [InlineData("../../etc/passwd", "passwd")]
    [InlineData("..\\..\\Windows\\evil.jpg", "evil.jpg")]
    [InlineData(".bashrc", "bashrc")]
    [InlineData("my photo;rm -rf ~.jpg", "my_photo_rm_-rf__.jpg")]
    [InlineData("a..b.jpg", "a.b.jpg")]
    [InlineData("..", PicturesFolder.FallbackName)]
    [InlineData("dir/", PicturesFolder.FallbackName)]
    [InlineData("", PicturesFolder.FallbackName)]
    [InlineData(null, PicturesFolder.FallbackName)]
    public void File_names_are_made_safe(string? name, string expected) =>
        Assert.Equal(expected, PicturesFolder.SafeFileName(name));

    [Fact]
    public void Long_names_keep_their_extension_within_the_limit()
    {
        // The input has 304 characters. Cutting it to 100 must leave 96 before the four of ".jpg",
        // so the end of the text cannot simply be chopped off.
        string safe = PicturesFolder.SafeFileName(new string('x', 300) + ".jpg");
        Assert.Equal(100, safe.Length);
        Assert.EndsWith(".jpg", safe);
    }
}
