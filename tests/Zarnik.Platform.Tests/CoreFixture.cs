using System.Collections;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests;

/// <summary>A fresh engine in the headless host, with a quiet log and a shared list of what happened.</summary>
public sealed class CoreFixture
{
    public CoreFixture(float frameTime = 1f / 60f)
    {
        Log.ToConsole = false;
        Log.OpenView();
        Host = new HeadlessHost { FrameTime = frameTime };
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public List<string> Events { get; } = new();

    /// <summary>Registers a scene and loads it: after this the scene is active and its first frame has run.</summary>
    public Scene Load(string name, Action<SceneBuildContext> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.Scenes.LoadScene(name);
        Host.RunFrame();
        Assert.Equal(name, Engine.Scenes.ActiveName);
        return Engine.Scenes.Active!;
    }

    /// <summary>A root object of the scene being built with a recorder on it, already wired to <see cref="Events"/>.</summary>
    public Recorder Recorder(SceneBuildContext ctx, string name, SceneObject? parent = null) => Add<Recorder>(ctx, name, parent);

    public T Add<T>(SceneBuildContext ctx, string name, SceneObject? parent = null) where T : Noter, new()
    {
        var r = ctx.Create(name, parent).AddComponent<T>();
        r.Events = Events;
        return r;
    }

    /// <summary>The events since the last call, then forgets them.</summary>
    public string[] Take()
    {
        var a = Events.ToArray();
        Events.Clear();
        return a;
    }

    /// <summary>Runs frames and writes down, per frame, what happened in it.</summary>
    public string[] Frames(int count)
    {
        var rows = new string[count];
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame();
            rows[i] = string.Join(",", Take());
        }
        return rows;
    }
}

/// <summary>Writes what happens to it as "Name:what" into a list the builder hands it; has no moments of its own.</summary>
public class Noter : Component
{
    public List<string> Events = null!;

    public void Add(string what) => Events.Add(Name + ":" + what);

    public void Tick() => Add("tick");
    public void Ping() => Add("ping");
    public void Pong() => Add("pong");

    /// <summary>A timed sequence that notes its start and the end of each wait.</summary>
    public IEnumerator Steps(params object?[] waits)
    {
        Add("sequence start");
        foreach (var w in waits)
        {
            yield return w;
            Add("after " + Describe(w));
        }
    }

    public static string Describe(object? wait) => wait switch
    {
        null => "next frame",
        EndOfFrameWait => "end of frame",
        SecondsWait s => (s.RealTime ? "real " : "") + s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s",
        _ => wait.GetType().Name,
    };
}

/// <summary>A noter that also notes every lifecycle moment it receives.</summary>
public class Recorder : Noter
{
    /// <summary>Runs inside the first-frame call, so a test can act at a known point of the frame.</summary>
    public Action<Recorder>? OnFirst;
    public Action<Recorder>? OnEachFrame;
    /// <summary>Physics steps depend on the frame time; only tests about them note them.</summary>
    public bool NotePhysicsSteps;

    protected internal override void OnCreated() => Add("created");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnFirstFrame() { Add("first frame"); OnFirst?.Invoke(this); }
    protected internal override void OnFrame() { Add("frame"); OnEachFrame?.Invoke(this); }
    protected internal override void OnAfterFrame() => Add("after frame");
    protected internal override void OnPhysicsStep() { if (NotePhysicsSteps) Add("physics step"); }
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
}
