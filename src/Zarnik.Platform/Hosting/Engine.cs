using System.Numerics;
using Zarnik.Platform.Device;
using Zarnik.Platform.Input;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Hosting;

/// <summary>
/// The one place components reach the machine and the product through, filled by the host before the game
/// starts: where to keep things, the product's identity, the local clock, the random source, and how to
/// measure text. Tests swap the clock and the random source of a running engine.
/// </summary>
public sealed partial class EngineServices
{
    public DataFolder? DataFolder { get; init; }
    public Preferences? Preferences { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>Makes the physics world; the default is the engine's own.</summary>
    public Func<Engine, PhysicsWorld>? Physics { get; init; }

    /// <summary>The product the engine runs, as the game names it.</summary>
    public ProductIdentity Identity { get; init; } = ProductIdentity.Unnamed;

    /// <summary>The local date and time of the run: the machine's, or one pinned by the host.</summary>
    public INowSource Clock { get; set; } = new SystemNow();

    /// <summary>A clock that always reads the one in <see cref="Clock"/>, for things made once that outlive a swap.</summary>
    public INowSource LiveClock { get; }

    public EngineServices()
    {
        LiveClock = new Live(this);
        _location = new Maps.FixedLocationSource(Maps.LocationServices.DemoLocation, now: LiveClock);
    }

    private sealed class Live(EngineServices services) : INowSource
    {
        public DateTime Now => services.Clock.Now;
        public DateTime UtcNow => services.Clock.UtcNow;
    }

    /// <summary>The draws of the game (seeded by the host for a run that can be replayed).</summary>
    public IRandomSource Random { get; set; } = new SeededRandom();

    /// <summary>The size of a text in UI units at a font size; the host's font where it has one, else an estimate.</summary>
    public Func<string, float, Vector2> TextMeasure { get; set; } = UI.TextMetrics.Estimate;

    /// <summary>The device's location feed; the demo location until the host sets another.</summary>
    public Maps.ILocationSource Location
    {
        get => _location;
        set => _location = value ?? throw new ArgumentNullException(nameof(value));
    }

    private Maps.ILocationSource _location;

    private Engine? _engine;

    /// <summary>Binds the services to the engine they serve; one set of services serves one engine.</summary>
    internal void Serve(Engine engine)
    {
        if (_engine is not null && _engine != engine)
            throw new InvalidOperationException("These services already serve another engine; give each engine its own.");
        _engine = engine;
    }

    private Engine Owner => _engine ?? throw new InvalidOperationException("These services serve no engine yet.");

    /// <summary>Grabs of the drawn screen (a host with a window sets its reader).</summary>
    public ScreenCapture ScreenCapture => Owner.ScreenCapture;

    /// <summary>The device's cameras; none until the host puts a back end behind them.</summary>
    public CameraDevices Cameras => Owner.Cameras;

    /// <summary>The device's gyroscope.</summary>
    public Gyroscope Gyroscope => Owner.Gyroscope;

    /// <summary>How the simulated ad networks behave: the host sets the mode and the seed before the game starts.</summary>
    public Ads.AdSimulation AdSimulation { get; init; } = new();

    /// <summary>Where the map's tiles come from: the host says which before the game starts.</summary>
    public Maps.Tiles.TileSourceChoice Tiles { get; init; } = new();

    /// <summary>Whether the internet can be reached; tests and scripts pin the answer.</summary>
    public Device.Reachability Reachability { get; init; } = new();

    /// <summary>The ad networks; the engine puts them in place as it is built.</summary>
    public Ads.AdNetworks Ads => Owner.AdRuntime.Networks;

    /// <summary>The size of a text by <see cref="TextMeasure"/>.</summary>
    public Vector2 MeasureText(string? text, float size) => TextMeasure(text ?? "", size);
}

/// <summary>
/// The running game: its scenes, clock, scheduler, input and services, and the frame loop that calls
/// everything in a fixed order:
///  1. the input snapshot; 2. requested scene loads; 3. first-frame calls; 4. fixed physics steps
///  (physics-step calls, the world step, then trigger and collision callbacks); 5. pointer presses and
///  releases on colliders; 6. every-frame calls (UI first); 7. delayed and repeated calls, then timed
///  sequences; 8. tweens; 9. after-frame calls; 10. visibility; 11. the host draws, then end-of-frame
///  sequences; 12. objects destroyed during the frame are removed.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _toDestroy = new();
    private readonly List<Component> _pendingComponents = new();
    // Replaced whole, never changed in place: a system added or removed while the frame walks the systems
    // (a screenshot asked for from a click) leaves the walk in hand as it was and takes part from the next step.
    private IFrameSystem[] _systems = Array.Empty<IFrameSystem>();
    private double _physicsAccumulator;
    private SceneObject? _pointerPressedOn;

    public Engine(EngineServices? services = null)
    {
        Services = services ??= new EngineServices();
        services.Serve(this);
        Time = new Clock();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(Time);
        Sequences = new SequenceRunner(Time);
        Scenes = new SceneManager(this);
        Resources = new Resources(this);
        Layers = new Layers();
        Screen = new ScreenInfo();
        Input.Screen = Screen;
        Lighting = new SceneLighting();
        DataFolder = services.DataFolder;
        Preferences = services.Preferences ?? new Preferences();
        Permissions = new Permissions(Preferences);
        UrlOpener = services.UrlOpener ?? new RecordingUrlOpener();
        Physics = services.Physics?.Invoke(this) ?? new PhysicsWorld(this);
        Ui = new UI.UiSystem(this);
        AddSystem(Ui);
        Tweens = new Tweens.TweenSystem(this);
        AddSystem(Tweens);
        Visibility = new VisibilitySystem(this);
        AddSystem(Visibility);
        Audio = new Audio.AudioSystem(this);
        AddSystem(Audio);
        ScreenCapture = new Device.ScreenCapture(this);
        AddSystem(ScreenCapture);
        Cameras = new Device.CameraDevices(this, new Device.NoCameraBackend());
        AddSystem(Cameras);
        Gyroscope = new Device.Gyroscope();
        AddSystem(Gyroscope);
        AdRuntime = new Ads.AdRuntime(this);
        AdRuntime.CreateHost();
    }

    // The device services, read through EngineServices.
    internal Device.ScreenCapture ScreenCapture { get; }
    internal Device.CameraDevices Cameras { get; }
    internal Device.Gyroscope Gyroscope { get; }

    /// <summary>The simulated ad networks of this engine (read through <see cref="EngineServices.Ads"/>).</summary>
    internal Ads.AdRuntime AdRuntime { get; }

    public Clock Time { get; }
    public InputState Input { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }
    public Layers Layers { get; }
    public ScreenInfo Screen { get; }
    public SceneLighting Lighting { get; }
    public PhysicsWorld Physics { get; }
    public UI.UiSystem Ui { get; }
    public Tweens.TweenSystem Tweens { get; }
    public VisibilitySystem Visibility { get; }
    public Audio.AudioSystem Audio { get; }
    public DataFolder? DataFolder { get; }
    public Preferences Preferences { get; }
    public Permissions Permissions { get; }
    public IUrlOpener UrlOpener { get; }
    /// <summary>The services the host filled: identity, clock, random source, text measuring.</summary>
    public EngineServices Services { get; }

    /// <summary>Set by a host that can play sound; false in the headless host and without a sound device.</summary>
    public bool AudioAvailable { get; set; }

    /// <summary>
    /// Whether work may go to other threads and come back some frames later (map tiles). The headless host
    /// steps its time as fast as it can, so there it is off: what a frame sees hangs on the frame count alone.
    /// </summary>
    public bool BackgroundWork { get; set; } = true;

    /// <summary>Asked by the game to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Whether the game is paused: game time, physics, every component's frame, timers, tweens and sound
    /// stand still; the interface still lays out, draws and takes clicks (a pause card). The Pause action
    /// and the window losing the focus pause; <see cref="SetPaused"/> resumes.
    /// </summary>
    public bool Paused { get; private set; }

    /// <summary>Raised when the game pauses (true) or resumes (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Whether the Pause action pauses now; off (the default) until the game allows it.</summary>
    public bool PauseKeyEnabled { get; set; }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Time.Paused = paused;
        Audio.SetPaused(paused);
        Logging.Log.Info(paused ? "Paused." : "Resumed.");
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Adds a system that takes part in the frame (UI, tweens, visibility, audio); after those of the same order.</summary>
    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var old = _systems;
        int at = 0;
        while (at < old.Length && old[at].Order <= system.Order) at++;
        var next = new IFrameSystem[old.Length + 1];
        Array.Copy(old, next, at);
        next[at] = system;
        Array.Copy(old, at, next, at + 1, old.Length - at);
        _systems = next;
    }

    /// <summary>Takes a system out of the frame; safe from inside any of its steps.</summary>
    public bool RemoveSystem(IFrameSystem system)
    {
        var old = _systems;
        int at = Array.IndexOf(old, system);
        if (at < 0) return false;
        var next = new IFrameSystem[old.Length - 1];
        Array.Copy(old, next, at);
        Array.Copy(old, at + 1, next, at, old.Length - at - 1);
        _systems = next;
        return true;
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ----- objects ---------------------------------------------------------------------------------

    /// <summary>A new empty object: under a parent, or a root of the given (default: active) scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, Scene? scene = null)
    {
        if (parent is { IsDestroyed: true })
        {
            Log.Error("'" + name + "' was made under '" + parent.Name + "', which was destroyed; it is made at the top of the scene instead.");
            parent = null;
        }
        var target = parent?.Scene ?? scene ?? Scenes.Active ?? Scenes.Persistent;
        var o = new SceneObject(this, name, target);
        if (parent is null) target.AddRoot(o);
        else o.SetParent(parent);
        return o;
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void MarkSurvivesLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene.IsPersistent) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Scenes.Persistent);
        Scenes.Persistent.AddRoot(root);
    }

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.PendingDestroy) return;
        o.PendingDestroy = true;
        _toDestroy.Add(o);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        _pendingComponents.Add(c);
    }

    /// <summary>Destroys an object now, children first: disabled and destroyed moments, then it is gone.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Children.ToArray()) DestroyNow(child);
        foreach (var c in o.Components.ToArray()) Lifecycle.DestroyComponent(c);
        o.DetachFromParentForDestroy();
        o.IsDestroyed = true;
    }

    internal void OnComponentDestroyed(Component c)
    {
        Physics.Forget(c);
        foreach (var s in _systems) s.Forget(c);
    }

    // ----- finding ---------------------------------------------------------------------------------

    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in ScenesInOrder())
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in root.SelfAndDescendants())
                    if (!o.IsDestroyed && (includeInactive || o.IsOnInTree)) yield return o;
    }

    private IEnumerable<Scene> ScenesInOrder()
    {
        foreach (var s in Scenes.Loaded) yield return s;
        yield return Scenes.Persistent;
    }

    /// <summary>The first active object of that name.</summary>
    public SceneObject? Find(string name) => FirstActive(name, byTag: false);

    /// <summary>The first active object with that tag.</summary>
    public SceneObject? FindTagged(string tag) => FirstActive(tag, byTag: true);

    /// <summary>Every active object with that tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        var loaded = Scenes.Loaded;
        for (int i = 0; i <= loaded.Count; i++)
        {
            var roots = (i < loaded.Count ? loaded[i] : Scenes.Persistent).Roots;
            for (int r = 0; r < roots.Count; r++) CollectTagged(roots[r], tag, found);
        }
        return found;
    }

    // Searches walk the scenes as they stand, without allocating: game code looks things up every frame.
    private SceneObject? FirstActive(string value, bool byTag)
    {
        var loaded = Scenes.Loaded;
        for (int i = 0; i <= loaded.Count; i++)
        {
            var roots = (i < loaded.Count ? loaded[i] : Scenes.Persistent).Roots;
            for (int r = 0; r < roots.Count; r++)
            {
                var f = FirstActive(roots[r], value, byTag);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FirstActive(SceneObject o, string value, bool byTag)
    {
        if (!o.IsOnInTree) return null; // nothing below an inactive object is active
        if ((byTag ? o.Tag : o.Name) == value) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FirstActive(children[i], value, byTag);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> found)
    {
        if (!o.IsOnInTree) return;
        if (o.Tag == tag) found.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i], tag, found);
    }

    /// <summary>The first active and enabled component of type T.</summary>
    public T? FindFirst<T>() where T : class
    {
        var all = Lifecycle.Registry<T>();
        for (int i = 0; i < all.Count; i++)
            if (((Component)(object)all[i]).IsLive) return all[i];
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        var all = Lifecycle.Registry<T>();
        for (int i = 0; i < all.Count; i++)
            if (((Component)(object)all[i]).IsLive) list.Add(all[i]);
        return list;
    }

    // ----- the frame -------------------------------------------------------------------------------

    /// <summary>Steps 1 to 10 of a frame: everything up to drawing.</summary>
    public void Update(float realDeltaSeconds, InputFrame input)
    {
        Time.Advance(realDeltaSeconds);
        Input.Snapshot(input);                                    // 1
        if (PauseKeyEnabled && !Ui.CapturingKey)
        {
            if (Input.WindowFocusLost) SetPaused(true);
            else if (Input.GetActionDown(InputAction.Pause)) SetPaused(!Paused);
        }
        if (Paused)
        {
            // Only the interface runs: the pause card's clicks, the layout, the drawing. Nothing else takes
            // its frame's input: the location feed keeps what arrives for the first frame after.
            Ui.BeforeFrame();
            foreach (var s in _systems) s.AfterLateFrame();
            return;
        }
        Scenes.ApplyPending();                                    // 2
        Lifecycle.RunFirstFrames();                               // 3
        RunPhysics();                                             // 4
        HandlePointerOnColliders();                               // 5
        foreach (var s in _systems) s.BeforeFrame();              // 6: UI clicks first
        Lifecycle.RunFrame();
        Scheduler.RunDue();                                       // 7
        Sequences.RunDue();
        foreach (var s in _systems) s.AfterSequences();           // 8: tweens
        Lifecycle.RunAfterFrame();                                // 9
        foreach (var s in _systems) s.AfterLateFrame();           // 10: visibility, layout
    }

    /// <summary>Steps 11 (after the host drew) and 12 of a frame.</summary>
    public void EndFrame()
    {
        Sequences.RunEndOfFrame();                                // 11
        FlushDestroyed();                                         // 12
    }

    /// <summary>One whole frame without drawing (the headless host).</summary>
    public void Frame(float realDeltaSeconds, InputFrame input)
    {
        Update(realDeltaSeconds, input);
        EndFrame();
    }

    private void RunPhysics()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        _physicsAccumulator += Time.DeltaTime;
        // The clock already caps a frame's game time, so every step it owes is taken; the limit only
        // guards against a backlog that cannot be worked off (a step length changed mid-game).
        int limit = (int)MathF.Ceiling(Time.MaximumDeltaTime * MathF.Max(1f, Time.TimeScale) / step) + 1;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-7)
        {
            if (steps++ == limit)
            {
                _physicsAccumulator = 0; // fell too far behind: drop the backlog
                break;
            }
            _physicsAccumulator -= step;
            Lifecycle.RunPhysicsStep();
            try
            {
                Physics.Step(step);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // No fault of the physics ends a run: the world says it and starts again from the scene.
                Physics.RecoverFromFault(e);
            }
        }
    }

    private void HandlePointerOnColliders()
    {
        if (!Input.PointerDown && !Input.PointerUp) return;
        var cam = Camera.Main(this);
        if (Input.PointerDown)
        {
            _pointerPressedOn = null;
            if (cam is null) return;
            if (Physics.Raycast(cam.RayFromScreen(Input.PointerPosition), cam.FarClip, cam.CullingMask, out var hit))
            {
                _pointerPressedOn = hit.Object;
                CallOnObject(hit.Object, pressed: true);
            }
        }
        else if (_pointerPressedOn is { } o)
        {
            _pointerPressedOn = null;
            if (o.IsDestroyed) return;
            CallOnObject(o, pressed: false);
        }
    }

    private void CallOnObject(SceneObject o, bool pressed)
    {
        // Components added by these calls wait for the next press; those destroyed are skipped.
        var components = o.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive) continue;
            if (pressed) Lifecycle.Call(c, static x => x.OnPointerPressed(), "pointer pressed");
            else Lifecycle.Call(c, static x => x.OnPointerReleased(), "pointer released");
        }
    }

    private void FlushDestroyed()
    {
        // A destroyed moment may destroy more (a nest taking its dragon along); that goes in this frame too.
        for (int pass = 0; pass < 8 && (_pendingComponents.Count > 0 || _toDestroy.Count > 0); pass++)
        {
            if (_pendingComponents.Count > 0)
            {
                var components = _pendingComponents.ToArray();
                _pendingComponents.Clear();
                foreach (var c in components)
                {
                    Lifecycle.DestroyComponent(c);
                    c.Object.RemoveComponent(c);
                }
            }
            if (_toDestroy.Count > 0)
            {
                var batch = _toDestroy.ToArray();
                _toDestroy.Clear();
                foreach (var o in batch) DestroyNow(o);
            }
        }
        Lifecycle.Compact();
    }

    /// <summary>Convenience for tests: the screen centre in pixels.</summary>
    public Vector2 ScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f);
}

/// <summary>An engine-wide system with its own slots in the frame.</summary>
public interface IFrameSystem
{
    int Order { get; }
    /// <summary>Step 6, before the every-frame calls (the UI handles its clicks here).</summary>
    void BeforeFrame() { }
    /// <summary>Step 8 (tweens).</summary>
    void AfterSequences() { }
    /// <summary>Step 10 (visibility, layout).</summary>
    void AfterLateFrame() { }
    void Forget(Component c) { }
}
