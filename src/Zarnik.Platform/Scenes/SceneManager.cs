using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Scenes;

/// <summary>
/// Scenes by name. A load asked for during a frame takes effect at the start of the next frame; it
/// replaces every loaded scene except the objects marked to survive loads. An unknown name is logged and
/// ignored.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoad> _async = new();
    private string? _pendingSync;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("(survives loads)", persistent: true);
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene most recently loaded, or null before the first.</summary>
    public Scene? Active => _loaded.Count > 0 ? _loaded[^1] : null;

    public string ActiveName => Active?.Name ?? "";

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public void Register(string name, Action<SceneBuildContext> build, Func<IEnumerable<float>>? prepare = null) =>
        Register(new SceneDefinition(name, build, prepare));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _definitions.Keys;

    /// <summary>Loads a scene at the start of the next frame, replacing the loaded ones.</summary>
    public void LoadScene(string name)
    {
        if (!Known(name)) return;
        _pendingSync = name;
    }

    /// <summary>Starts loading a scene in the background. Null when the name is unknown.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!Known(name)) return null;
        var def = _definitions[name];
        var load = new SceneLoad(name, _early.Remove(name, out var early) ? Awaiting(early).GetEnumerator() : def.Prepare?.Invoke().GetEnumerator());
        _async.Add(load);
        return load;
    }

    private readonly Dictionary<string, Task> _early = new();

    /// <summary>
    /// Starts a scene's heavy preparation on a worker now, for a scene that will be loaded soon (the first one,
    /// while the window opens): its load then waits for that work instead of doing it. Nothing else may touch
    /// what the preparation makes until the scene loads.
    /// </summary>
    public void PrepareEarly(string name)
    {
        if (!_definitions.TryGetValue(name, out var def) || def.Prepare is not { } prepare || _early.ContainsKey(name)) return;
        _early[name] = Task.Run(() => RunToEnd(name, prepare));
    }

    /// <summary>A background load of a scene prepared early: it waits, frame by frame, for that work to end.</summary>
    private static IEnumerable<float> Awaiting(Task early)
    {
        while (!early.IsCompleted) yield return 0.5f;
    }

    private bool Known(string name)
    {
        if (_definitions.ContainsKey(name)) return true;
        Log.Error("Scene '" + name + "' couldn't be loaded because it has not been added to the game (unknown scene name).");
        return false;
    }

    /// <summary>Frame step: apply a requested load; advance background loads.</summary>
    internal void ApplyPending()
    {
        if (_pendingSync is string name)
        {
            _pendingSync = null;
            Activate(name, prepared: false);
        }
        for (int i = 0; i < _async.Count; i++)
        {
            var load = _async[i];
            if (!load.Prepared)
            {
                Advance(load);
                continue;
            }
            if (load.AllowActivation)
            {
                _async.RemoveAt(i);
                i--;
                Activate(load.SceneName, prepared: true);
                load.Progress = 1f;
                load.IsDone = true;
            }
        }
    }

    private static void Advance(SceneLoad load)
    {
        var prep = load.Preparation;
        if (prep is null)
        {
            load.Prepared = true;
            load.Progress = 0.9f;
            return;
        }
        try
        {
            if (prep.MoveNext())
            {
                load.Progress = Math.Clamp(prep.Current, 0f, 1f) * 0.9f;
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Preparing scene '" + load.SceneName + "' failed: " + e);
        }
        prep.Dispose();
        load.Preparation = null;
        load.Prepared = true;
        load.Progress = 0.9f;
    }

    private void Activate(string name, bool prepared)
    {
        var def = _definitions[name];
        // A load in the foreground does the heavy work here, so no builder has to run it itself.
        if (_early.Remove(name, out var early)) early.Wait();
        else if (!prepared && def.Prepare is { } prepare) RunToEnd(name, prepare);
        foreach (var scene in _loaded.ToArray()) Unload(scene);
        _loaded.Clear();
        var scene2 = new Scene(name);
        _loaded.Add(scene2);
        // Every scene starts from the same air; what it does not set does not leak in from the last one.
        _engine.Lighting.CopyFrom(new Rendering.SceneLighting());
        using (_engine.Lifecycle.Batch())
        {
            try
            {
                def.Build(new SceneBuildContext(_engine, scene2));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Building scene '" + name + "' failed: " + e);
            }
        }
        Log.Info("Scene loaded: " + name);
        if (SceneLoaded is { } handlers)
        {
            // One listener's fault must not keep the others from hearing of the scene, nor stop the frame.
            foreach (Action<Scene> h in handlers.GetInvocationList())
            {
                try { h(scene2); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Exception in a scene-loaded listener: " + e); }
            }
        }
    }

    private static void RunToEnd(string name, Func<IEnumerable<float>> prepare)
    {
        try
        {
            foreach (var _ in prepare()) { }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Preparing scene '" + name + "' failed: " + e);
        }
    }

    private void Unload(Scene scene)
    {
        // Disabled and destroyed moments may make objects of their own (an effect left behind); they are
        // made in the scene going away and go with it, so nothing outlives its scene unmarked.
        for (int pass = 0; pass < 8 && scene.Roots.Count > 0; pass++)
            foreach (var root in scene.Roots.ToArray()) _engine.DestroyNow(root);
        if (scene.Roots.Count > 0)
            Log.Error("Scene '" + scene.Name + "' kept making objects while it was unloaded; " + scene.Roots.Count + " were left behind.");
        scene.IsLoaded = false;
    }
}
