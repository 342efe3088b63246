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
    /// <summary>What one engine's run knows of its T: the instance and whether it has been destroyed.</summary>
    private sealed class Slot
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }

    // Kept per engine (two engines side by side each have their own), let go of with the engine.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Slot> Slots = new();
    private static readonly object _lock = new();

    /// <summary>
    /// The one of that engine: the live one, else one found in its loaded scenes, else a new one on an object
    /// that survives scene loads. Null once it has been destroyed (the run is ending).
    /// </summary>
    public static T? Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        lock (_lock)
        {
            var slot = Slots.GetOrCreateValue(engine);
            if (slot.ApplicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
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
        lock (_lock) Slots.GetOrCreateValue(Engine).ApplicationIsQuitting = true;
        OnSingletonDestroyed();
    }

    protected virtual void OnSingletonDestroyed() { }
}
