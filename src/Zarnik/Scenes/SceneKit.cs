using System.Numerics;
using Zarnik.Art;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>The pieces most scenes start with: a main camera, the sun, a UI canvas.</summary>
public static class SceneKit
{
    public static Camera MainCamera(SceneBuildContext ctx, Vector3 position, Vector3 lookAt, float fov = 50f)
    {
        var o = ctx.Create("Main Camera");
        o.Tag = "MainCamera";
        o.Position = position;
        o.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = 0.3f;
        cam.FarClip = 500f;
        return cam;
    }

    public static Light Sun(SceneBuildContext ctx, Vector3 euler, float intensity = 1f)
    {
        var o = ctx.Create("Sun");
        o.EulerAngles = euler;
        var light = o.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }

    public static UiCanvas Canvas(SceneBuildContext ctx, string name = "UI", int sortOrder = 0)
    {
        var o = ctx.Create(name);
        o.Layer = 5;
        var c = o.AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A full-window backdrop for 2D scenes: a gradient from top to bottom.</summary>
    public static Sprite Backdrop(SceneObject canvas, Color top, Color bottom)
    {
        var s = UiFactory.Panel(canvas, "Backdrop", 0, 0, 480, 2400, top, 0);
        s.FillCanvas = true;
        s.GradientBottom = bottom;
        s.RaycastTarget = false;
        s.Depth = -100;
        return s;
    }

    /// <summary>A new object of the scene that draws a mesh in its own colours.</summary>
    public static MeshRenderer Solid(SceneBuildContext ctx, string name, Mesh mesh, SceneObject? parent = null)
    {
        var r = Renderer(ctx.Create(name, parent), mesh, Color.White);
        r.Material!.Name = name;
        return r;
    }

    public static MeshRenderer Renderer(SceneObject o, Mesh mesh, Color tint)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, mesh.Name);
        r.Tint = tint;
        return r;
    }
}
