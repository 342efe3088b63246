using System.Numerics;

namespace Zarnik.Desktop.Tests;

/// <summary>Which faces may leave their normal to the fragment stage, and so share their corners.</summary>
public class FlatFaceTests
{
    private static readonly Vector3 A = new(0, 0, 0), B = new(1, 0, 0), C = new(0, 0, 1);

    private static readonly Vector3 Up = new(0, 1, 0);

    public static TheoryData<Vector3, Vector3, Vector3, bool> Cases => new()
    {
        { Up, Up, Up, true },                  // the face's own normal
        { -Up, -Up, -Up, true },               // the other way round: the shader turns it to the eye
        { Up, Up, Vector3.Normalize(new Vector3(0.3f, 1, 0)), false }, // one smoothed corner
        { Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(new Vector3(-1, 1, 0)), Up, false },
        { Vector3.Zero, Vector3.Zero, Vector3.Zero, false },                   // no normal at all
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_is_flat_only_when_every_corner_carries_its_own_normal(Vector3 na, Vector3 nb, Vector3 nc, bool flat) =>
        Assert.Equal(flat, WorldRenderer.IsFlat(A, B, C, na, nb, nc));

    [Fact]
    public void A_face_without_area_is_never_flat() =>
        Assert.False(WorldRenderer.IsFlat(A, B, B * 2, Up, Up, Up));
}
