using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Hosting;

/// <summary>
/// A scene has settled once its components' work is done and what that work made last has been taken in:
/// its first frame run and its bodies built. Only then does a frame cost what every frame costs.
/// </summary>
public class SettlingTests
{
    /// <summary>Puts up one post a frame, a few in all, as a map puts supply points on a tile that came in.</summary>
    private sealed class PostBuilder : Component, IWorkInProgress
    {
        public int Wanted = 3;
        public bool Bodies = true;
        public readonly List<SceneObject> Posts = new();

        public bool HasWorkInProgress => Posts.Count < Wanted;

        protected internal override void OnFrame()
        {
            if (!HasWorkInProgress) return;
            var post = Engine.CreateObject("post" + Posts.Count);
            post.Position = new Vector3(Posts.Count * 5f, 0, 0);
            var coin = Engine.CreateObject("coin", post);
            coin.LocalPosition = new Vector3(0, 3, 0);
            coin.AddComponent<FirstFrameMark>();
            if (Bodies)
            {
                post.AddComponent<SphereCollider>().IsTrigger = true; // its reach, standing on the ground
                coin.AddComponent<Rigidbody>().UseGravity = false;
                coin.AddComponent<BoxCollider>();
            }
            Posts.Add(post);
        }
    }

    private sealed class FirstFrameMark : Component
    {
        public bool Had;
        protected internal override void OnFirstFrame() => Had = true;
    }

    [Theory]
    [InlineData(1f / 60f, true)]  // most frames step the physics once
    [InlineData(1f / 240f, true)] // several frames go by between two steps
    [InlineData(1f / 60f, false)] // nothing for the physics: only the first frames are to come
    public void The_frame_that_ends_the_work_does_not_settle_the_scene_until_what_it_made_is_taken_in(float frameTime, bool bodies)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var e = host.Engine;
        var builder = e.CreateObject("builder").AddComponent<PostBuilder>();
        builder.Bodies = bodies;
        // one round first, so that the runtime has met every path once and the round measured below is steady
        Settle(host, builder);
        builder.Wanted = 6;

        Assert.True(host.RunUntil(() => !builder.HasWorkInProgress, 2f));
        Assert.False(e.IsSettled, "the last post came this frame: its first frame (and its body) are still to come");
        Assert.True(host.RunUntil(() => e.IsSettled, 2f), "the scene never settled");

        foreach (var post in builder.Posts)
        {
            var coin = post.FindDeep("coin")!;
            Assert.True(coin.GetComponent<FirstFrameMark>()!.Had);
            if (!bodies) continue;
            Assert.NotNull(post.GetComponent<SphereCollider>()!.Shape);
            Assert.NotNull(coin.GetComponent<Rigidbody>()!.Body);
            Assert.NotNull(coin.GetComponent<BoxCollider>()!.Shape);
        }
        // settled: the frames after it make nothing
        long settled = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - settled);
    }

    private static void Settle(HeadlessHost host, PostBuilder builder)
    {
        Assert.True(host.RunUntil(() => builder.Engine.IsSettled && !builder.HasWorkInProgress, 2f));
        host.RunFrames(10);
    }
}
