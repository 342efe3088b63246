/*
 * Checks the placement maths of scene objects: axes from Euler angles, angles read back, looking
 * at a point, changing parents, and the rotation helpers in MathUtil. Each test builds its own
 * engine through a fixture, sets local or world values on one or more objects, then reads back the
 * derived ones. Objects that are to be parented to each other have to come from the same engine.
 * Comparisons go through tolerant helpers, because poses pass through quaternions and matrix-like
 * sums that leave small rounding errors.
 */
using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Scenes;

/// <summary>The world is left-handed: +X right, +Y up, +Z forward; angles in degrees, roll then pitch then yaw.</summary>
public class TransformTests
{
    private const float Tol = 1e-3f;

    /// <summary>
    /// Measures the straight distance between the two points, so the errors of the three axes count
    /// together. A NaN component makes the comparison false and fails the assertion.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, "expected " + expected + " but got " + actual);

    /// <summary>
    /// Compares axis by axis through the wrapped difference, so 359.99 and 0 count as equal. It is
    /// stricter than comparing rotations: two different angle triples for one and the same rotation
    /// fail here.
    /// </summary>
    private static void SameAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected[i], actual[i])) < 0.05f, "expected angles " + expected + " but got " + actual);
    }

    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.05f, "expected " + expected + " but got " + actual);

    /// <summary>
    /// Makes a new engine on each call. A second object for the same hierarchy must be created
    /// through the first one's Engine, not by calling this again.
    /// </summary>
    private static SceneObject NewObject(string name = "O") => new CoreFixture().Engine.CreateObject(name);

    [Fact]
    public void Placing_a_child_of_a_parent_shrunk_to_nothing_keeps_it_where_it_was_under_the_parent()
    {
        var parent = NewObject("Parent");
        parent.Position = new Vector3(0, 0, 5);
        var child = parent.Engine.CreateObject("Child", parent);
        child.LocalPosition = new Vector3(1, 2, 0);
        // At zero scale each local offset is multiplied by nothing, so no local position can be
        // worked back from a world one; dividing by the scale would give infinities or NaN.
        parent.LocalScale = Vector3.Zero;

        child.Position = child.Position + new Vector3(0, 1, 0); // as a body or an animation writing back its pose
        // Exact equality on purpose: the local position must be left untouched, not recomputed to
        // something close.
        Assert.Equal(new Vector3(1, 2, 0), child.LocalPosition);
        parent.LocalScale = Vector3.One;
        Near(new Vector3(1, 2, 5), child.Position);
    }

    /// <summary>
    /// The mixed rows fix the order of the turns. For 90, 90, 0 the pitch first takes forward to
    /// -Y, where the yaw cannot move it; with the yaw first, forward would end at +X instead.
    /// </summary>
    [Theory]
    // euler x y z,   forward,      right,        up
    [InlineData(0, 0, 0,     0, 0, 1,     1, 0, 0,     0, 1, 0)]
    [InlineData(0, 90, 0,    1, 0, 0,     0, 0, -1,    0, 1, 0)]   // yaw right
    [InlineData(90, 0, 0,    0, -1, 0,    1, 0, 0,     0, 0, 1)]   // pitch down
    [InlineData(0, 0, 90,    0, 0, 1,     0, 1, 0,     -1, 0, 0)]  // roll
    [InlineData(90, 90, 0,   0, -1, 0,    0, 0, -1,    1, 0, 0)]   // pitch before yaw
    [InlineData(0, 90, 90,   1, 0, 0,     0, 1, 0,     0, 0, 1)]   // roll before yaw
    public void Euler_angles_turn_the_axes_as_a_left_handed_y_up_world_expects(
        float ex, float ey, float ez, float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var o = NewObject();
        o.EulerAngles = new Vector3(ex, ey, ez);
        Near(new Vector3(fx, fy, fz), o.Forward);
        Near(new Vector3(rx, ry, rz), o.Right);
        Near(new Vector3(ux, uy, uz), o.Up);
    }

    /// <summary>
    /// At a pitch of 90 or 270, yaw and roll turn about the same line, so only their combination
    /// can be recovered. Those rows set no roll, and the read-back must put the whole turn into the
    /// yaw.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 200, 0)]
    [InlineData(0, 0, 300)]
    [InlineData(10, 20, 30)]
    [InlineData(300, 120, 45)]
    [InlineData(85, 270, 350)]
    [InlineData(275, 10, 170)]
    [InlineData(90, 40, 0)]    // straight down: only yaw is left
    [InlineData(270, 315, 0)]  // straight up
    public void Euler_angles_come_back_as_they_were_set(float x, float y, float z)
    {
        var o = NewObject();
        o.LocalAngles = new Vector3(x, y, z);
        var back = o.LocalAngles;
        SameAngles(new Vector3(x, y, z), back);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        SameRotation(MathUtil.FromEuler(x, y, z), MathUtil.FromEuler(back));
    }

    /// <summary>
    /// For the target 1, 1, 0 the yaw is 90 and the climb of 45 degrees reads as 315, since a
    /// positive pitch looks down. Straight up or down leaves the yaw open, and those rows pin it to
    /// 0.
    /// </summary>
    [Theory]
    // from,         target,       expected euler
    [InlineData(0, 0, 0,   0, 0, 5,     0, 0, 0)]
    [InlineData(0, 0, 0,   3, 0, 0,     0, 90, 0)]
    [InlineData(0, 0, 0,   0, 0, -2,    0, 180, 0)]
    [InlineData(0, 0, 0,   -1, 0, 0,    0, 270, 0)]
    [InlineData(0, 5, -5,  0, 0, 0,     45, 0, 0)]      // a camera above and behind, looking down at the origin
    [InlineData(0, 0, 0,   1, 1, 0,     315, 90, 0)]
    [InlineData(0, 10, 0,  0, 0, 0,     90, 0, 0)]      // straight down: a top-down camera keeps +X to its right
    [InlineData(0, -10, 0, 0, 0, 0,     270, 0, 0)]     // straight up
    public void LookAt_points_forward_at_the_target_with_the_world_up(float px, float py, float pz, float tx, float ty, float tz, float ex, float ey, float ez)
    {
        var o = NewObject();
        o.Position = new Vector3(px, py, pz);
        var target = new Vector3(tx, ty, tz);
        o.LookAt(target);
        Near(Vector3.Normalize(target - o.Position), o.Forward);
        SameAngles(new Vector3(ex, ey, ez), o.EulerAngles);
        // A level right axis means no roll, which the check on Forward alone would not notice.
        Assert.True(MathF.Abs(o.Right.Y) < Tol, "the right axis tilted: " + o.Right);
    }

    [Theory]
    // parent position, parent euler, parent scale, child world position, child world euler
    [InlineData(0, 0, 0,    0, 0, 0,     1, 1, 1,    1, 2, 3,    0, 0, 0)]
    [InlineData(5, 0, 0,    0, 90, 0,    1, 1, 1,    6, 1, 0,    0, 45, 0)]
    [InlineData(-2, 3, 4,   30, 60, 10,  2, 2, 2,    1, 1, 1,    10, 20, 30)]
    [InlineData(1, 1, 1,    0, 180, 0,   1, 3, 0.5,  0, 0, 0,    45, 0, 0)]
    public void A_parent_change_keeps_the_world_place_when_asked_and_the_local_place_otherwise(
        float ppx, float ppy, float ppz, float pex, float pey, float pez, float psx, float psy, float psz,
        float cx, float cy, float cz, float cex, float cey, float cez)
    {
        var f = new CoreFixture();
        var parent = f.Engine.CreateObject("Parent");
        parent.Position = new Vector3(ppx, ppy, ppz);
        parent.EulerAngles = new Vector3(pex, pey, pez);
        parent.LocalScale = new Vector3(psx, psy, psz);
        var world = new Vector3(cx, cy, cz);
        var worldRot = MathUtil.FromEuler(cex, cey, cez);

        var kept = f.Engine.CreateObject("Kept");
        kept.Position = world;
        kept.Rotation = worldRot;
        // The local values are recomputed against the new parent. Under the parent scaled by 2,
        // the child's local scale has to become a half for its world scale to stay one.
        kept.SetParent(parent, keepWorldPosition: true);
        Near(world, kept.Position);
        SameRotation(worldRot, kept.Rotation);
        Near(Vector3.One, kept.WorldScale);
        kept.SetParent(null, keepWorldPosition: true);
        Near(world, kept.Position);
        Assert.Contains(kept, f.Engine.Scenes.Persistent.Roots);

        var moved = f.Engine.CreateObject("Moved");
        moved.LocalPosition = world;
        moved.LocalRotation = worldRot;
        // Without the flag the local numbers stay as they are and are now read in the parent's
        // frame, so the object's world place jumps.
        moved.SetParent(parent);
        Near(world, moved.LocalPosition);
        Near(parent.TransformPoint(world), moved.Position);
        // In a quaternion product the right-hand factor turns first: the child's own rotation,
        // then the parent's.
        SameRotation(parent.Rotation * worldRot, moved.Rotation);

        // Moving the parent carries its child along, and not the object that left it.
        parent.Position += new Vector3(0, 10, 0);
        Near(world, kept.Position);
        Near(parent.TransformPoint(world), moved.Position);
        Near(world, parent.InverseTransformPoint(moved.Position));
    }

    [Fact]
    public void A_child_turns_in_its_own_frame_first_then_with_its_parent()
    {
        var f = new CoreFixture();
        var parent = f.Engine.CreateObject("Parent");
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = f.Engine.CreateObject("Child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalAngles = new Vector3(90, 0, 0);

        Near(new Vector3(7, 0, 0), child.Position);     // one unit forward of a parent facing +X, scaled by 2
        Near(new Vector3(0, -1, 0), child.Forward);     // pitched down, then the yaw leaves it pointing down
        Near(new Vector3(0, 0, -1), child.Right);       // the yaw turns the child's right to -Z
        SameAngles(new Vector3(90, 90, 0), child.EulerAngles);

        // The world yaw cannot move a forward that lies along its axis, but takes right from -Z on
        // to -X. A turn in the child's own frame would have swung forward away from -Y.
        child.Rotate(new Vector3(0, 90, 0), inWorldSpace: true);
        Near(new Vector3(0, -1, 0), child.Forward);
        Near(new Vector3(-1, 0, 0), child.Right);
        // The child stands 2 units along +X from the pivot, and a quarter turn about up takes +X
        // to -Z, hence 5, 0, -2.
        child.RotateAround(new Vector3(5, 0, 0), Axes.Up, 90);
        Near(new Vector3(5, 0, -2), child.Position);
    }

    [Theory]
    [InlineData(0, 0, 1,   1, 0, 0)]
    [InlineData(0, 0, 1,   0, -1, 0)]
    [InlineData(1, 2, 3,   -3, 0, 1)]
    [InlineData(0, 0, 1,   0, 0, -1)]   // opposite: half a turn about the world up
    [InlineData(0, 1, 0,   0, -1, 0)]   // opposite along the up axis
    public void FromToRotation_takes_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = MathUtil.FromToRotation(from, to);
        Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
        // Between opposite directions infinitely many half turns fit. One about X would also pass
        // the check above but turn up upside down, so this demands the turn about the world up.
        if (from == Vector3.UnitZ && to == -Vector3.UnitZ) Near(Axes.Up, Vector3.Transform(Axes.Up, q));
    }
}
