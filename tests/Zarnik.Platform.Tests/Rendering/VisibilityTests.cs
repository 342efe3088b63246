using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Rendering;

public class VisibilityTests
{
    private sealed class Watcher : Component
    {
        public readonly List<string> Heard = new();
        protected internal override void OnVisible() => Heard.Add("visible");
        protected internal override void OnHidden() => Heard.Add("invisible");
    }

    private readonly HeadlessHost _host = new();

    private static Mesh Cube() => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("cube");

    private (Camera cam, MeshRenderer r, Watcher w) Make()
    {
        var e = _host.Engine;
        var cam = e.CreateObject("cam").AddComponent<Camera>();
        var o = e.CreateObject("marker");
        o.Position = new Vector3(0, 0, 10);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        return (cam, r, o.AddComponent<Watcher>());
    }

    /// <summary>Each way a renderer's box in the world can change: its object, a parent, its mesh, or the mesh's contents.</summary>
    public static TheoryData<string> BoxChanges => new() { "moved", "parent turned", "parent scaled", "other mesh", "mesh set anew" };

    [Theory]
    [MemberData(nameof(BoxChanges))]
    public void A_renderers_box_in_the_world_follows_every_change_of_its_place_and_mesh(string change)
    {
        var e = _host.Engine;
        var parent = e.CreateObject("stand");
        var o = e.CreateObject("figure", parent);
        o.LocalPosition = new Vector3(2, 0, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        var before = r.WorldBounds;
        Assert.Equal(before, r.WorldBounds); // asked again, unchanged
        switch (change)
        {
            case "moved": o.LocalPosition = new Vector3(5, 1, 0); break;
            case "parent turned": parent.LocalAngles = new Vector3(0, 90, 0); break;
            case "parent scaled": parent.LocalScale = new Vector3(3, 3, 3); break;
            case "other mesh": r.Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(4, 1, 1), Color.White).ToMesh("long"); break;
            case "mesh set anew":
                var m = new MeshBuilder().Box(new Vector3(0, 3, 0), Vector3.One, Color.White).ToMesh("high");
                r.Mesh.Set(m.Vertices, m.Normals, m.Colors, m.UVs, m.Indices);
                break;
        }
        var fresh = r.Mesh!.Bounds.Transform(o.WorldMatrix);
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, r.WorldBounds);
    }

    [Fact]
    public void ComingIntoAndGoingOutOfViewIsToldOnceEachWay()
    {
        var (_, r, w) = Make();
        _host.RunFrames(3);
        Assert.True(r.IsVisible);
        r.Object.Position = new Vector3(0, 0, -10); // behind the camera
        _host.RunFrames(3);
        r.Object.Position = new Vector3(40, 0, 10); // far off to the side
        _host.RunFrames(2);
        r.Object.Position = new Vector3(3.5f, 0, 10); // partly in at the right edge (half the view is 3.3 wide there)
        _host.RunFrame();
        Assert.Equal(new[] { "visible", "invisible", "visible" }, w.Heard);
    }

    [Theory]
    [InlineData("mask")]
    [InlineData("renderer off")]
    [InlineData("object off")]
    [InlineData("camera off")]
    public void WhatTheCamerasCannotSeeGoesInvisible(string how)
    {
        var (cam, r, w) = Make();
        _host.RunFrame();
        switch (how)
        {
            case "mask": r.Object.Layer = 8; cam.CullingMask = ~(1 << 8); break;
            case "renderer off": r.Enabled = false; break;
            case "object off": r.Object.SetOn(false); break;
            default: cam.Enabled = false; break;
        }
        _host.RunFrame();
        Assert.False(r.IsVisible);
        Assert.Equal(new[] { "visible", "invisible" }, w.Heard);
    }

    /// <summary>
    /// In a scene that has long stood as it is (where only the live renderers are looked at), a renderer switched
    /// off by any way is told it went out of view, and switched on again that it came back.
    /// </summary>
    [Theory]
    [InlineData("renderer off")]
    [InlineData("object off")]
    [InlineData("parent off")]
    public void In_a_settled_scene_a_renderer_switched_off_and_on_again_is_told_each_way(string how)
    {
        var e = _host.Engine;
        e.CreateObject("cam").AddComponent<Camera>();
        var parent = e.CreateObject("holder");
        var o = e.CreateObject("marker", parent);
        o.Position = new Vector3(0, 0, 10);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        var w = o.AddComponent<Watcher>();
        for (int i = 0; i < 20; i++) e.CreateObject("pooled " + i).AddComponent<MeshRenderer>().Object.SetOn(false);
        _host.RunFrames(6);
        void Switch(bool on)
        {
            switch (how)
            {
                case "renderer off": r.Enabled = on; break;
                case "object off": o.SetOn(on); break;
                default: parent.SetOn(on); break;
            }
        }
        Switch(false);
        _host.RunFrames(4);
        Assert.False(r.IsVisible);
        Switch(true);
        _host.RunFrames(4);
        Assert.True(r.IsVisible);
        Assert.Equal(new[] { "visible", "invisible", "visible" }, w.Heard);
    }

    /// <summary>
    /// With the camera standing still, a renderer that has been out of view for some frames comes into view by
    /// one change alone, each of which the frame must notice: its parent moved, its mesh grown, its layer let
    /// through the mask, or the camera turned to it.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("mesh grown")]
    [InlineData("layer let through")]
    [InlineData("camera turned")]
    public void A_renderer_long_out_of_view_is_seen_when_one_thing_brings_it_in(string change)
    {
        var e = _host.Engine;
        var cam = e.CreateObject("cam").AddComponent<Camera>();
        cam.CullingMask = ~(1 << 8);
        var holder = e.CreateObject("holder");
        holder.Position = new Vector3(change == "parent moved" ? 40 : 0, 0, 10);
        var o = e.CreateObject("marker", holder);
        o.LocalPosition = new Vector3(change == "mesh grown" ? 12 : 0, 0, change == "camera turned" ? -20 : 0);
        if (change == "layer let through") o.Layer = 8;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        var w = o.AddComponent<Watcher>();
        _host.RunFrames(4);
        Assert.False(r.IsVisible);
        switch (change)
        {
            case "parent moved": holder.Position = new Vector3(0, 0, 10); break;
            case "mesh grown": r.Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(24, 1, 1), Color.White).ToMesh("long"); break;
            case "layer let through": cam.CullingMask = -1; break;
            default: cam.Object.Rotation = MathUtil.FromEuler(0, 180, 0); break;
        }
        _host.RunFrame();
        Assert.True(r.IsVisible, change);
        Assert.Equal(new[] { "visible" }, w.Heard);
    }

    [Theory]
    [InlineData(false, 0, 0, 10, true)]
    [InlineData(false, 0, 0, -0.3f, false)] // short of the near plane
    [InlineData(false, 0, 0, 0.1f, true)]   // across it
    [InlineData(false, 0, 0, 2000, false)]  // past the far plane
    [InlineData(false, 0, 7, 10, false)]    // above the 60 degree view
    [InlineData(true, 0, 5.2f, 10, true)]   // orthographic: the box's lower half reaches into the size-5 view
    [InlineData(true, 0, 5.6f, 10, false)]
    public void SeesBoxTestsTheViewVolume(bool ortho, float x, float y, float z, bool seen)
    {
        var cam = _host.Engine.CreateObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        var box = Bounds.FromCenter(new Vector3(x, y, z), Vector3.One);
        Assert.Equal(seen, cam.SeesBox(box));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) cam.SeesBox(box);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
