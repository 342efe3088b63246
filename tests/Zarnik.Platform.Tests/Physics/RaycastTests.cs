using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>Three walls across the +Z ray at z = 2, 4 and 6, on layers 8, 9 and 0.</summary>
    private static HeadlessHost Walls()
    {
        var host = new HeadlessHost();
        int layer = 8;
        foreach (var z in new[] { 2f, 4f, 6f })
        {
            var w = PhysicsScene.Box(host.Engine, "Wall" + z, new Vector3(0, 0, z), new Vector3(2, 2, 0.2f));
            w.Object.Layer = layer == 10 ? 0 : layer;
            layer++;
        }
        return host;
    }

    [Theory]
    [InlineData(-1, "Wall2", 1.9f)]
    [InlineData(1 << 9, "Wall4", 3.9f)]        // the nearer wall on layer 8 is skipped
    [InlineData((1 << 9) | 1, "Wall4", 3.9f)]
    [InlineData(1, "Wall6", 5.9f)]
    [InlineData(1 << 5, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_its_mask(int mask, string? expected, float distance)
    {
        var host = Walls();
        var ray = new Ray(new Vector3(0.3f, 0.2f, 0), Vector3.UnitZ);
        bool hit = host.Engine.Physics.Raycast(ray, 100, mask, out var h);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        Assert.Equal(new Vector3(0.3f, 0.2f, distance), h.Point, new ApproxVector(0.01f));
        Assert.Equal(-1f, h.Normal.Z, 0.01f);
    }

    [Fact]
    public void A_ray_cast_sees_objects_where_code_just_put_them_and_stops_at_its_distance()
    {
        var host = Walls();
        var p = host.Engine.Physics;
        var ray = new Ray(new Vector3(0, 0, 0), Vector3.UnitZ);
        Assert.False(p.Raycast(ray, 1.5f, -1, out _));

        var wall = host.Engine.Find("Wall2")!;
        wall.Position = new Vector3(0, 0, 1);     // no frame in between
        Assert.True(p.Raycast(ray, 1.5f, -1, out var h));
        Assert.Equal(0.9f, h.Distance, 0.01f);

        // Turned a quarter about Y, the thin wall lies along Z and no longer blocks the ray's path at x = 0.6.
        wall.Rotation = MathUtil.FromEuler(0, 90, 0);
        var side = new Ray(new Vector3(0.6f, 0, -1), Vector3.UnitZ);
        Assert.True(p.Raycast(side, 100, -1, out h));
        Assert.Equal("Wall4", h.Object.Name);

        var all = p.RaycastAll(ray, 100, -1);
        Assert.Equal(new[] { "Wall2", "Wall4", "Wall6" }, all.Select(x => x.Object.Name));
        Assert.True(all[0].Distance < all[1].Distance && all[1].Distance < all[2].Distance);
    }

    /// <summary>
    /// A collider the world has already placed, standing still for some steps, is then changed in one way only:
    /// its parent moved, its layer changed, or a body put above it. Rays see the change at once and after a step.
    /// </summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("layer changed")]
    [InlineData("body added above")]
    public void A_settled_collider_is_taken_anew_when_only_its_parent_its_layer_or_the_bodies_above_it_change(string change)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var post = e.CreateObject("Post");
        var sign = e.CreateObject("Sign", post);
        sign.LocalPosition = new Vector3(0, 0, 5);
        sign.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
        host.RunFrames(5);
        var straight = new Ray(Vector3.Zero, Vector3.UnitZ);
        var aside = new Ray(new Vector3(3, 0, 0), Vector3.UnitZ);
        Assert.True(e.Physics.Raycast(straight, 100, -1, out _));
        switch (change)
        {
            case "parent moved":
                post.Position = new Vector3(3, 0, 0);
                Assert.False(e.Physics.Raycast(straight, 100, -1, out _));
                Assert.True(e.Physics.Raycast(aside, 100, -1, out _));
                host.RunFrames(2);
                Assert.False(e.Physics.Raycast(straight, 100, -1, out _));
                Assert.True(e.Physics.Raycast(aside, 100, -1, out _));
                break;
            case "layer changed":
                sign.Layer = 9;
                Assert.False(e.Physics.Raycast(straight, 100, 1, out _));
                host.RunFrames(2);
                Assert.False(e.Physics.Raycast(straight, 100, 1, out _));
                Assert.True(e.Physics.Raycast(straight, 100, 1 << 9, out _));
                break;
            default:
                // A trigger round the sign: two static colliders never report each other, a body's part does.
                var reach = e.CreateObject("Reach");
                reach.Position = new Vector3(0, 0, 5);
                var zone = reach.AddComponent<SphereCollider>();
                zone.IsTrigger = true;
                zone.Radius = 2f;
                var heard = reach.AddComponent<PhysicsRecorder>();
                host.RunFrames(5);
                Assert.Equal(0, heard.Count("entered"));
                var rb = post.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                host.RunFrames(5); // the body at rest: the sign is its part all the same
                Assert.Equal(1, heard.Count("entered"));
                rb.Velocity = new Vector3(6, 0, 0);
                host.RunSeconds(1f);
                Assert.True(sign.Position.X > 3f, "the sign went with its body: " + sign.Position.X);
                Assert.True(e.Physics.Raycast(new Ray(new Vector3(sign.Position.X, 0, 0), Vector3.UnitZ), 100, -1, out var h));
                Assert.Equal(rb, h.Rigidbody);
                Assert.False(e.Physics.Raycast(straight, 100, -1, out _, hitTriggers: false));
                break;
        }
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_rays_find_the_child()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        PhysicsScene.Floor(e);
        var cart = e.CreateObject("Cart");
        cart.Position = new Vector3(0, 0.5f, 0);
        cart.AddComponent<BoxCollider>();
        var rb = cart.AddComponent<Rigidbody>();
        var flag = e.CreateObject("Flag", cart);
        flag.LocalPosition = new Vector3(0, 1.5f, 0);
        flag.AddComponent<SphereCollider>().Radius = 0.25f;

        rb.Velocity = new Vector3(0, 0, 2);
        host.RunSeconds(0.5f);
        float z = cart.Position.Z;
        Assert.True(z > 0.3f, "the cart slid: " + z);
        Assert.True(e.Physics.Raycast(new Ray(new Vector3(0, 10, z), -Axes.Up), 100, -1, out var h));
        Assert.Equal("Flag", h.Object.Name);
        Assert.Equal(rb, h.Rigidbody);
        Assert.Equal(2f + 0.25f, h.Point.Y, 0.05f);
    }

    [Fact]
    public void The_pointer_pressed_and_released_on_a_collider_tells_its_object()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var button = PhysicsScene.Box(e, "Lever", Vector3.Zero, Vector3.One);
        var taps = button.Object.AddComponent<PointerRecorder>();

        host.Input.Press(new Vector2(10, 10)); // a corner: misses the lever
        host.RunFrame();
        host.Input.Release(new Vector2(10, 10));
        host.RunFrame();
        Assert.Empty(taps.Events);

        host.Input.Press(e.ScreenCenter);
        host.RunFrame();
        Assert.Equal(new[] { "pressed" }, taps.Events);
        host.Input.Release(e.ScreenCenter + new Vector2(200, 0)); // released elsewhere still counts
        host.RunFrame();
        Assert.Equal(new[] { "pressed", "released" }, taps.Events);
    }

    private sealed class PointerRecorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnPointerPressed() => Events.Add("pressed");
        protected internal override void OnPointerReleased() => Events.Add("released");
    }
}

/// <summary>A collider whose object grows or shrinks every frame (a breathing dragon, an animated limb).</summary>
public class ScaledColliderTests
{
    [Theory]
    [InlineData(false)] // a static collider
    [InlineData(true)]  // a part of a body
    public void A_collider_that_grows_and_shrinks_is_hit_at_its_size_of_the_moment_without_allocating(bool onBody)
    {
        var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Grower");
        o.Position = new Vector3(0, 0, 10);
        var part = host.Engine.CreateObject("Part");
        part.SetParent(o);
        part.LocalPosition = new Vector3(0, 0.5f, 0);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        if (onBody) o.AddComponent<Rigidbody>().IsKinematic = true;
        host.RunFrames(2);

        // A ray past the ball at its first size; the ball grown to twice its size reaches it.
        var ray = new Ray(new Vector3(0, 1.7f, 0), Vector3.UnitZ);
        Assert.False(host.Engine.Physics.Raycast(ray, 100, -1, out _));
        for (int i = 1; i <= 10; i++)
        {
            o.LocalScale = new Vector3(1 + i * 0.1f);
            host.RunFrame();
        }
        Assert.True(host.Engine.Physics.Raycast(ray, 100, -1, out var hit));
        Assert.Equal("Part", hit.Object.Name);
        // The centre went up with the scale, to (0, 1, 10), radius 1: the ray 0.7 above it meets the ball at 10 - √0.51.
        Assert.Equal(10f - MathF.Sqrt(0.51f), hit.Distance, 0.02f);

        // Breathing: a little bigger and smaller each frame, and nothing made anew for it.
        host.RunFrames(5);
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                o.LocalScale = new Vector3(2 + 0.01f * MathF.Sin(i * 0.3f));
                host.RunFrame();
            }
        }));
        Assert.True(host.Engine.Physics.Raycast(ray, 100, -1, out hit));
        Assert.Equal(10f - MathF.Sqrt(0.51f), hit.Distance, 0.05f);
    }
}
