using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;

namespace Zarnik.Platform.Tests.Physics;

public class SleepingAllocationTests
{
    /// <summary>
    /// Bodies made in one frame (a street tile's supply markers: a spinner held in place, with a tap box) come
    /// to rest together a second later; the frames in which they fall asleep make no garbage, whatever was
    /// the most that ever fell asleep at once before. Whatever room that takes is made with the bodies.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(400)]
    public void Bodies_made_together_fall_asleep_together_without_garbage(int count)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        // a first few, through the whole round, so that what runs only once in a process is behind us
        Assert.Equal(0, RestAndCount(host, MakeSpinners(e, 4, 0f)).AwakeAfter);

        var spinners = MakeSpinners(e, count, 50f);
        var (bytes, awake) = RestAndCount(host, spinners);
        Assert.Equal(0, awake);
        Assert.True(bytes < 512, count + " bodies falling asleep together allocated " + bytes + " bytes on the frame's thread");
    }

    private static List<Rigidbody> MakeSpinners(Engine e, int count, float z)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var o = e.CreateObject("Spinner" + i);
            o.Position = new Vector3(i % 40 * 12f, 10f, z + i / 40 * 12f);
            var rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            o.AddComponent<BoxCollider>().Size = new Vector3(6.5f, 6.5f, 3f);
            list.Add(rb);
        }
        return list;
    }

    /// <summary>Builds the bodies in one frame, then counts the bytes of the frames until they all sleep and a few more.</summary>
    private static (long Bytes, int AwakeAfter) RestAndCount(HeadlessHost host, List<Rigidbody> bodies)
    {
        host.RunFrames(2); // built in Jitter: the frame that makes them may allocate
        Assert.Equal(bodies.Count, Awake(bodies)); // they start awake, so the measured frames see them fall asleep
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300 && Awake(bodies) > 0; i++) host.RunFrame();
        host.RunFrames(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, Awake(bodies));
    }

    private static int Awake(List<Rigidbody> bodies)
    {
        int n = 0;
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsSleeping) n++;
        return n;
    }
}
