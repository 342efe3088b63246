namespace Zarnik.Platform.Scenes;

/// <summary>
/// How a scene is made. <see cref="Build"/> creates its objects; <see cref="Prepare"/>, when given, does
/// the heavy work beforehand (generating meshes and pictures), yielding its progress from 0 to 1, so that an
/// asynchronous load reports real progress.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<SceneBuildContext> build, Func<IEnumerable<float>>? prepare = null)
    {
        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }
    public Action<SceneBuildContext> Build { get; }
    public Func<IEnumerable<float>>? Prepare { get; }
}

/// <summary>What a scene builder works with.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Hosting.Engine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public Hosting.Engine Engine { get; }
    public Scene Scene { get; }

    /// <summary>A new root object of the scene being built.</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent, Scene);
}
