using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>
/// A component of which one lives for the whole run of an engine. The first call of <see cref="Of"/> finds
/// it in the engine's loaded scenes or makes it on an object that survives scene loads. Once it has been
/// destroyed no other is handed out.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting = false;

    /// <summary>
    /// The one of that engine: the live one, else one found in its loaded scenes, else a new one on an object
    /// that survives scene loads. Null once it has been destroyed (the run is ending).
    /// </summary>
    public static T? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (applicationIsQuitting)
        {
            Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (_lock)
        {
            if (_instance is null || _instance.IsDestroyed || _instance.Engine != engine)
            {
                var found = engine.FindAll<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _instance;
                }
                if (_instance is null)
                {
                    var singleton = engine.CreateObject("(singleton) " + typeof(T).Name, null, engine.Scenes.Persistent);
                    _instance = singleton.AddComponent<T>();
                    engine.MarkSurvivesLoads(singleton);
                }
            }
            return _instance;
        }
    }

    /// <summary>Sealed so that the quitting flag is always set; subclasses react in <see cref="OnSingletonDestroyed"/>.</summary>
    protected sealed override void OnDestroyed()
    {
        applicationIsQuitting = true;
        OnSingletonDestroyed();
    }

    protected virtual void OnSingletonDestroyed() { }

    /// <summary>Forgets the instance and the quitting flag, as a new launch would (tests).</summary>
    public static void ResetForNewRun()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
