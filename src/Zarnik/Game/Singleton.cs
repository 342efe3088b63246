using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>Where one engine keeps its one component of a kind, and whether that one has been destroyed.</summary>
public sealed class SingletonSlot<T> where T : Component
{
    internal readonly object Gate = new();
    internal T? Instance;
    internal bool ApplicationIsQuitting;
}

/// <summary>A kind of which one lives per engine says where that engine keeps it.</summary>
public interface ISingletonHome<T> where T : Component
{
    /// <summary>The slot of that engine; null when the game was never configured in it.</summary>
    static abstract SingletonSlot<T>? SlotIn(Engine engine);
}

/// <summary>
/// A component of which one lives for the whole run of an engine. The first call of <see cref="Of"/> finds
/// it in the engine's loaded scenes or makes it on an object that survives scene loads. Once it has been
/// destroyed no other is handed out in that engine.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, ISingletonHome<T>, new()
{
    /// <summary>
    /// The one of that engine: the live one, else one found in its loaded scenes, else a new one on an object
    /// that survives scene loads. Null once it has been destroyed (the run is ending).
    /// </summary>
    public static T? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var slot = T.SlotIn(engine) ?? throw new InvalidOperationException("The game has not been configured in this engine, so it keeps no " + typeof(T).Name + ".");
        if (slot.ApplicationIsQuitting)
        {
            Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (slot.Gate)
        {
            if (slot.Instance is null || slot.Instance.IsDestroyed)
            {
                var found = engine.FindAll<T>();
                slot.Instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return slot.Instance;
                }
                if (slot.Instance is null)
                {
                    var singleton = engine.CreateObject("(singleton) " + typeof(T).Name, null, engine.Scenes.Persistent);
                    slot.Instance = singleton.AddComponent<T>();
                    engine.MarkSurvivesLoads(singleton);
                }
            }
            return slot.Instance;
        }
    }

    /// <summary>Sealed so that the quitting flag is always set; subclasses react in <see cref="OnSingletonDestroyed"/>.</summary>
    protected sealed override void OnDestroyed()
    {
        if (T.SlotIn(Engine) is { } slot) slot.ApplicationIsQuitting = true;
        OnSingletonDestroyed();
    }

    protected virtual void OnSingletonDestroyed() { }
}
