using System.Collections;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Native;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;

namespace Zarnik.Catch;

/// <summary>
/// The world behind the wild dragon: the back camera's live picture on a sheet in front of the scene
/// camera, or the scene's own 3D background. Also takes the photo (a grab of the drawn screen), saves it
/// as a JPEG in the data folder and shares it with a line of text through the share chooser.
/// </summary>
public class ARCameraController : Component
{
    /// <summary>The scene camera's layers when the camera picture is on at the start: all but layer 9.</summary>
    public const int StartMask = -513;
    /// <summary>The scene camera's layers when the camera picture is switched back on: layer 0 only.</summary>
    public const int CameraPictureMask = 1;
    public const int EveryLayer = -1;
    public const float GyroInterval = 0.1f;

    public const string ShareSubject = "Share to Friends";
    public const string ShareBodyStart = "I find a cool Zarnik Game, the link is market://details?id=";
    public const string ShareBodyEnd = " . Wish play with you.Come join me! ";

    private CameraFeed? backWebCamTexture;
    private IReadOnlyList<CameraDevice>? camDevices;
    private bool isARType = true;
    private Texture? tempTexture;
    private byte[]? tempBytes;
    private string? _sharedFile;

    public CameraFeed? currentCam;
    /// <summary>The sheet in front of the scene camera that shows the camera picture.</summary>
    public MeshRenderer? camTexture;
    public Camera? MainCa;

    public bool IsCameraPicture => isARType;
    /// <summary>The cameras the machine reported, once the permission was granted.</summary>
    public IReadOnlyList<CameraDevice>? Devices => camDevices;
    /// <summary>The last photo, as grabbed; null before the first one (or without a window).</summary>
    public Texture? Photo => tempTexture;
    /// <summary>The last photo as JPEG file bytes.</summary>
    public byte[]? PhotoBytes => tempBytes;
    /// <summary>Whether the camera start-up has had its answer and chosen its camera (or none).</summary>
    public bool CameraChosen { get; private set; }
    /// <summary>Where the last save wrote, and how long the write took.</summary>
    public string? LastSavedPath { get; private set; }
    public TimeSpan LastSaveTime { get; private set; }

    /// <summary>The body of the shared text, with the game's package identifier in the store link.</summary>
    public static string ShareBody(string packageName) => ShareBodyStart + packageName + ShareBodyEnd;

    /// <summary>The camera the picture comes from: the last one in the list that does not face the player.</summary>
    public static CameraDevice? BackCamera(IReadOnlyList<CameraDevice> devices)
    {
        CameraDevice? chosen = null;
        foreach (var d in devices)
            if (!d.IsFrontFacing) chosen = d;
        return chosen;
    }

    protected override void OnFirstFrame()
    {
        StartSequence(StartCamera());
        var gyro = Engine.Services.Gyroscope;
        gyro.Enabled = true;
        gyro.UpdateInterval = GyroInterval;
        if (isARType)
        {
            camTexture?.Object.SetOn(true);
            if (MainCa is not null) MainCa.CullingMask = StartMask;
        }
        else
        {
            camTexture?.Object.SetOn(false);
            if (MainCa is not null) MainCa.CullingMask = EveryLayer;
        }
    }

    private IEnumerator StartCamera()
    {
        var permissions = Engine.Permissions;
        if (!permissions.HasPermission(Permissions.Camera) && !permissions.WasDenied(Permissions.Camera))
        {
            permissions.RequestPermission(Permissions.Camera);
            while (!permissions.HasPermission(Permissions.Camera) && !permissions.WasDenied(Permissions.Camera))
                yield return Wait.NextFrame;
        }
        if (permissions.HasPermission(Permissions.Camera))
        {
            var cameras = Engine.Services.Cameras;
            camDevices = cameras.Devices;
            // Several back cameras: the last one listed is the one that stays.
            foreach (var device in camDevices)
                if (!device.IsFrontFacing) backWebCamTexture = cameras.CreateFeed(device.Name);
            if (backWebCamTexture is not null)
            {
                backWebCamTexture.Stop();
                currentCam = backWebCamTexture;
                if (isARType) PlayCamera();
            }
        }
        CameraChosen = true;
    }

    public void PlayCamera() => currentCam?.Play();

    public void PauseCamera() => currentCam?.Pause();

    /// <summary>Camera picture on (true) or the plain 3D background (false).</summary>
    public void ChangeBG(bool ARType)
    {
        if (ARType)
        {
            isARType = true;
            PlayCamera();
            if (MainCa is not null) MainCa.CullingMask = CameraPictureMask;
            camTexture?.Object.SetOn(true);
        }
        else
        {
            isARType = false;
            PauseCamera();
            if (MainCa is not null) MainCa.CullingMask = EveryLayer;
            camTexture?.Object.SetOn(false);
        }
    }

    protected override void OnFrame()
    {
        if (!isARType || camTexture is null) return;
        // Until the camera delivers a picture the sheet stays out of the way and the 3D background shows.
        camTexture.Enabled = currentCam is { HasFrame: true };
        if (currentCam is null || camTexture.Material is null) return;
        camTexture.Material.Texture = currentCam.Texture;
    }

    // ----- photo --------------------------------------------------------------------------------

    /// <summary>Pauses the picture, grabs the screen once this frame is drawn, and shows the photo in the preview.</summary>
    public void savePhoto(SceneObject? photo, TextureView? photoTexture)
    {
        PauseCamera();
        StartSequence(PhotoSequence(photo, photoTexture));
    }

    private IEnumerator PhotoSequence(SceneObject? photo, TextureView? photoTexture)
    {
        var capture = Engine.Services.ScreenCapture;
        var grab = capture.Request();
        yield return Wait.EndOfFrame;
        if (!grab.IsDone) yield return grab.Wait;
        if (grab.Picture is { } picture)
        {
            tempTexture = picture;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            tempBytes = capture.Encode(picture, PictureFormat.Jpeg);
            if (tempBytes is not null)
                Log.Info("Photo: " + picture.Width + " x " + picture.Height + " taken, " + tempBytes.Length + " bytes of JPEG made in " +
                    System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms");
        }
        photo?.SetOn(true);
        if (tempTexture is not null && photoTexture is not null) photoTexture.Texture = tempTexture;
    }

    /// <summary>Writes the last photo as a JPEG named by the local time into the data folder.</summary>
    public void SaveScreenShot()
    {
        Time.TimeScale = 1f;
        var folder = Engine.DataFolder;
        if (folder is null) return;
        string path = folder.PathOf(getFileName(0));
        Log.Info("fileName == " + path);
        if (tempBytes is null) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool written = Photos.Write(folder, path, tempBytes);
        LastSaveTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        if (!written) return;
        LastSavedPath = path;
        Log.Info("Photo: " + tempBytes.Length + " bytes of JPEG written in " + LastSaveTime.TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>The photo's file name for now, such as 2021-07-04-09-05-07.jpg.</summary>
    public string getFileName(int camID)
    {
        _ = camID;
        return Photos.FileNameNow(Engine.Services.Clock);
    }

    /// <summary>Opens the share chooser with the game's line and the last photo.</summary>
    public void ShareTexture()
    {
        Time.TimeScale = 1f;
        string? picture = tempBytes is null ? null : WriteShareFile(tempBytes);
        ShareSheet.Install(Engine).Share(ShareBody(Engine.Services.Identity.PackageId), picture, ShareSubject);
    }

    // The chooser works on files: the photo goes to a file of its own outside the data folder, so that
    // sharing does not save it there; it is removed when the scene closes.
    private string? WriteShareFile(byte[] bytes)
    {
        try
        {
            string dir = Path.Combine(Path.GetTempPath(), "zarnik-share-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            DeleteShareFile();
            string path = Path.Combine(dir, getFileName(0));
            AtomicFile.WriteAllBytes(path, bytes);
            _sharedFile = path;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Share: the photo could not be put in a file: " + e.Message);
            return null;
        }
    }

    private void DeleteShareFile(bool withFolder = false)
    {
        if (_sharedFile is null) return;
        try
        {
            File.Delete(_sharedFile);
            if (withFolder && Path.GetDirectoryName(_sharedFile) is string dir && !Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _sharedFile = null;
    }

    protected override void OnDestroyed()
    {
        currentCam?.Stop();
        backWebCamTexture?.Stop();
        DeleteShareFile(withFolder: true);
    }
}
