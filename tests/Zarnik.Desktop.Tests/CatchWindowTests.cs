using System.Text.RegularExpressions;

namespace Zarnik.Desktop.Tests;

/// <summary>The catch in a real window: a photo over the camera picture, saved as a JPEG the game can read back.</summary>
public sealed class CatchWindowTests
{
    [Fact]
    public void A_photo_over_the_camera_picture_is_saved_as_a_real_jpeg_named_by_the_time()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // a plain plum-coloured "street" the camera sees
        var rgba = new byte[64 * 48 * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 190; rgba[i + 1] = 40; rgba[i + 2] = 150; rgba[i + 3] = 255; }
        string still = Path.Combine(dir, "street.png");
        File.WriteAllBytes(still, CameraPictureTests.Png(64, 48, rgba));
        string preview = Path.Combine(dir, "preview.png");
        string script = Path.Combine(dir, "photo.zs");
        File.WriteAllText(script, $"""
            wait 1.5
            tap 432 748
            wait 0.5
            screenshot {preview}
            tap 90 660
            wait 0.3
            """);
        var r = GameProcess.Run(new[] { "--scene", "VizedirOzado", "--grant", "location,camera", "--ads", "none", "--camera", still,
            "--script", script, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);

        var photo = Assert.Single(Directory.GetFiles(data, "*.jpg"));
        Assert.Matches(new Regex(@"^2026-06-15-12-00-\d\d\.jpg$"), Path.GetFileName(photo));
        var bytes = File.ReadAllBytes(photo);
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, bytes[..3]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, bytes[^2..]);

        // The preview shows the photo: the camera's plum behind the dragon.
        var pic = PngReader.Read(preview);
        long plum = 0;
        for (int i = 0; i < pic.Rgba.Length; i += 4)
            if (Math.Abs(pic.Rgba[i] - 190) < 30 && Math.Abs(pic.Rgba[i + 1] - 40) < 30 && Math.Abs(pic.Rgba[i + 2] - 150) < 30) plum++;
        Assert.True(plum > 480 * 50, "the photo does not show the camera picture: " + plum + " plum pixels");

        // The saved file is a picture the game itself reads back: as the camera of the next run.
        string again = Path.Combine(dir, "again.png");
        File.WriteAllText(script, $"""
            wait 1.5
            screenshot {again}
            wait 0.1
            """);
        r = GameProcess.Run(new[] { "--scene", "VizedirOzado", "--grant", "location,camera", "--ads", "none", "--camera", photo,
            "--script", script, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, "the saved photo was not read back: exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        Assert.Contains("Camera: playing", r.Output + r.Errors);
    }
}
