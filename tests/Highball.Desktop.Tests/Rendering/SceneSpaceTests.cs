using System.Numerics;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class SceneSpaceTests
{
    // The GL cube-map layout per face (+x, −x, +y, −y, +z, −z): the major axis, the axis along which the face's
    // s coordinate grows (screen right) and the one along which t grows (screen up in a framebuffer).
    public static TheoryData<int, Vector3, Vector3, Vector3> Faces => new()
    {
        { 0, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY },
        { 1, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY },
        { 2, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { 3, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ },
        { 4, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY },
        { 5, -Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void CubeFaceViews_RenderEachFaceTheWayTheCubeTextureIsSampled(int face, Vector3 major, Vector3 s, Vector3 t)
    {
        var (forward, up) = SceneSpace.CubeFace(face);
        // The views are given in engine space; the renderer flips z once into raylib's right-handed space.
        var f = SceneSpace.ToRightHanded(forward);
        var u = SceneSpace.ToRightHanded(up);
        Assert.Equal(major, f);
        Assert.Equal(t, u);
        Assert.Equal(s, Vector3.Cross(f, u));
    }

    public static TheoryData<Vector3, int> Directions => new()
    {
        // Engine space is left-handed: +z in the engine is the cube's −z face.
        { Vector3.UnitX, 0 },
        { -Vector3.UnitX, 1 },
        { Vector3.UnitY, 2 },
        { -Vector3.UnitY, 3 },
        { Vector3.UnitZ, 5 },
        { -Vector3.UnitZ, 4 },
        // A camera looking ahead and a little down sees through the face ahead, not the floor's.
        { Vector3.Normalize(new Vector3(0.1f, -0.4f, 1f)), 5 },
        { Vector3.Normalize(new Vector3(-0.9f, 0.3f, -0.2f)), 1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void CubeFaceToward_PicksTheFaceWhoseViewLooksThatWay(Vector3 direction, int face)
    {
        Assert.Equal(face, SceneSpace.CubeFaceToward(direction));
        Assert.True(Vector3.Dot(SceneSpace.CubeFace(face).Forward, direction) > 0.5f);
    }

    [Fact]
    public void CubeFace_OutsideZeroToFive_Throws() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneSpace.CubeFace(6));
}
