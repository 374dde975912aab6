using System.Numerics;
using Highball.Content.Props;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;

namespace Highball.Content.Tests.Props;

public sealed class RoomLooksTests
{
    [Fact]
    public void ContactShadow_IsATransparentDiscThatFadesOutBeforeItsEdgesAndFollowsItsParent()
    {
        using var runtime = new GameRuntime();
        var scene = runtime.CreateEmptyScene();
        var stand = scene.CreateObject("Stand");
        var shadow = RoomLooks.ContactShadow(scene, stand.Transform, new Vector3(0f, 0.002f, 0f), 0.5f);

        var material = shadow.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var picture = (Texture2D)material.MainTexture!;
        Assert.True(material.RenderQueue >= 2500, "drawn with the transparent surfaces");
        Assert.Equal(TextureWrapMode.Clamp, picture.WrapMode);
        int n = picture.Width - 1;
        // No square outline: the quad's border is fully clear; the middle is solid.
        for (int k = 0; k <= n; k++)
        {
            foreach (var (x, y) in new[] { (k, 0), (k, n), (0, k), (n, k) }) Assert.Equal(0f, picture.GetPixel(x, y).A);
        }

        Assert.Equal(1f, picture.GetPixel(n / 2, n / 2).A, 2);
        Assert.Equal(1f, shadow.GetComponent<MeshFilter>()!.Mesh!.Bounds.Size.X, 4);

        stand.Transform.Position = new Vector3(2f, 0f, 1f);
        Assert.Equal(new Vector3(2f, 0.002f, 1f), shadow.Transform.Position);
    }
}
