using System.Numerics;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests.Home;

/// <summary>
/// A small home camera set-up in the headless host: the overview rig (a root object with its look-at and
/// camera-position children) carrying the pan and zoom controller, and the main camera carrying the
/// follow script, wired the way the home scene wires them.
/// </summary>
public sealed class HomeCameraStage : IDisposable
{
    private readonly LogView _log;

    public HomeCameraStage(bool orthographic = false, float zoom = 60f)
    {
        Log.ToConsole = false;
        _log = Log.OpenView();
        Host = new HeadlessHost(new EngineServices { Random = new SeededRandom(7) });
        GameSession.Install(Engine);

        CameraObject = Engine.CreateObject("Main Camera");
        CameraObject.Tag = "MainCamera";
        Camera = CameraObject.AddComponent<Camera>();
        Camera.Orthographic = orthographic;
        if (orthographic) Camera.OrthographicSize = zoom;
        else Camera.FieldOfView = zoom;

        Rig = Engine.CreateObject("CameraController");
        RigLookAt = Engine.CreateObject("LookAt", Rig);
        RigPosition = Engine.CreateObject("Position", Rig);
        Control = Rig.AddComponent<CameraMoveController>();
        Control.MinX = -10; Control.MaxX = 10;
        Control.MinZ = -10; Control.MaxZ = 10;

        Script = CameraObject.AddComponent<CameraScript>();
        Script.control = Control;
        Script.cameraObject = Camera;
        Script.cameraTarget = Rig;
        Script.cameraLookAt = RigLookAt;
        Script.cameraPosition = RigPosition;
        Script.follow.cameraTarget = Rig;
        Script.follow.cameraLookAt = RigLookAt;
        Script.follow.cameraPosition = RigPosition;
        Script.follow.target = Rig;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public SceneObject Rig { get; }
    public SceneObject RigLookAt { get; }
    public SceneObject RigPosition { get; }
    public CameraMoveController Control { get; }
    public CameraScript Script { get; }

    /// <summary>A finger down at a point (window pixels) for one frame.</summary>
    public void FingerDown(Vector2 at)
    {
        Host.Input.Press(at);
        Host.RunFrame();
    }

    /// <summary>The finger already down moves by the given pixels within one frame.</summary>
    public void FingerMove(Vector2 by)
    {
        Host.Input.MoveTo(Host.Input.Frame.PointerPosition + by);
        Host.RunFrame();
    }

    public void FingerUp()
    {
        Host.Input.Release(Host.Input.Frame.PointerPosition);
        Host.RunFrame();
    }

    /// <summary>No component fault was swallowed by the frame loop.</summary>
    public void AssertNoFaults() =>
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

    public void Dispose() => _log.Dispose();
}

/// <summary>
/// The second finger of a gesture, added to the input right after the frame's snapshot, before any
/// component reads it. Set <see cref="Touch"/> each frame; null lifts the finger.
/// </summary>
public sealed class SecondFinger : IFrameSystem
{
    private readonly Engine _engine;

    public SecondFinger(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(this);
    }

    public Touch? Touch { get; set; }

    public int Order => -1000;

    public void BeforeFrame()
    {
        if (Touch is { } t) _engine.Input.AddSyntheticTouch(t);
    }
}
