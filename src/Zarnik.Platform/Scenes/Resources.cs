using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Scenes;

/// <summary>
/// Templates and resources by path. A template makes a new object tree each time it is instantiated;
/// a resource is made once on first use and then shared. Unknown paths are logged and give null.
/// </summary>
public sealed class Resources
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<SceneObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _made = new(StringComparer.Ordinal);

    internal Resources(Engine engine) => _engine = engine;

    /// <summary>A template: <paramref name="build"/> fills a fresh root object named after the path's last part.</summary>
    public void RegisterTemplate(string path, Action<SceneObject> build) => _templates[path] = build;

    /// <summary>A shared resource (a texture, a clip, a mesh) made on first use.</summary>
    public void RegisterResource(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _made.Remove(path);
    }

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>A new object from the template, in the active scene (or under a parent).</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            Log.Error("Template '" + path + "' was not found; nothing was created.");
            return null;
        }
        string name = path[(path.LastIndexOf('/') + 1)..];
        using (_engine.Lifecycle.Batch())
        {
            var o = _engine.CreateObject(name, parent);
            try
            {
                build(o);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // As with a scene: what was built stays, and the game goes on.
                Log.Error("Building template '" + path + "' failed: " + e);
            }
            return o;
        }
    }

    /// <summary>The resource at that path, or null (logged) when there is none or it is of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_made.TryGetValue(path, out var r))
        {
            if (!_factories.TryGetValue(path, out var f))
            {
                Log.Error("Resource '" + path + "' was not found.");
                return null;
            }
            try
            {
                r = f();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Resource '" + path + "' could not be made: " + e);
                return null;
            }
            _made[path] = r;
        }
        if (r is T t) return t;
        Log.Error("Resource '" + path + "' is a " + r.GetType().Name + ", not a " + typeof(T).Name + ".");
        return null;
    }
}
