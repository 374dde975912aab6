/*
 * Checks how ReTexture gives an object its own paintable textures and how it takes snapshots of
 * the colour texture. Fixture builds a shared material with one entry and runs a frame, during
 * which the working copies are made, so its callers get the finished state. The tests compare the
 * component's material with the shared one, which must stay untouched. Snapshots are then
 * requested directly through Member and read from memberTexture2D.
 */
using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public class ReTextureTests
{
    /// <summary>
    /// All four channels count, as alpha is tinted too, and the unequal values would expose swapped
    /// channels.
    /// </summary>
    private static readonly Color Tint = new(0.5f, 1f, 0.25f, 0.5f);

    // An object with a renderer whose shared material holds one 8 × 4 gradient under "_Src" tinted by "_Tint".
    private static (ReTexture Paintable, Material Shared, Texture2D Source) Fixture(PaintFixture f, bool withSource, bool bake, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var go = f.Scene.CreateObject("Paintable");
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Quad();
        var shared = new Material("Highball/PaintableGlass");
        var source = TextureGenerator.HorizontalGradient(8, 4, new Color(0.2f, 0.4f, 0.6f, 1f), new Color(1f, 0.8f, 0.2f, 0.6f));
        // Without this call the property stays empty, which is the case where the copy gets its
        // default size and a plain fill.
        if (withSource) shared.SetTexture("_Src", source);
        shared.SetColor("_Tint", Tint);
        go.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var p = go.AddComponent<ReTexture>();
        p.backupTexture = [new BackupTexture { DifTextureName = "_Src", DifColorName = "_Tint", DifColor = bake, textureWrapMode = wrap }];
        f.Frames();
        return (p, shared, source);
    }

    /// <summary>
    /// Each case also carries its own wrap mode, so the check on the copy shows that the entry's
    /// setting reaches it.
    /// </summary>
    public static TheoryData<bool, TextureWrapMode> Bake => new()
    {
        { true, TextureWrapMode.Repeat },
        { false, TextureWrapMode.Mirror },
    };

    [Theory]
    [MemberData(nameof(Bake))]
    public void WorkingCopy_OfASource_CopiesEveryPixel_TintedOnlyWhenBaked_AndWhitensTheTint(bool bake, TextureWrapMode wrap)
    {
        using var f = new PaintFixture();
        var (p, shared, source) = Fixture(f, withSource: true, bake, wrap);

        var copy = (Texture2D)p.material!.GetTexture("_Src")!;
        Assert.NotSame(source, copy);
        Assert.NotSame(shared, p.material);
        Assert.Same(source, shared.GetTexture("_Src"));
        Assert.Equal((8, 4, wrap), (copy.Width, copy.Height, copy.WrapMode));
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // The product is taken channel by channel: a source pixel of (0.2, 0.4, 0.6, 1)
                // times the tint gives (0.1, 0.4, 0.15, 0.5).
                var expected = bake ? source.GetPixel(x, y) * Tint : source.GetPixel(x, y);
                Assert.Equal(Texture2D.Pack(expected), Texture2D.Pack(copy.GetPixel(x, y)));
            }
        }

        // A baked tint is already in the pixels, so leaving it on the material as well would apply
        // it twice. The tint turns white without baking too, and the shared material keeps its
        // own.
        Assert.Equal(Color.White, p.material.GetColor("_Tint"));
        Assert.Equal(Tint, shared.GetColor("_Tint"));
        Assert.True(copy.Version > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorkingCopy_OfAnEmptyProperty_Is256Square_FilledWithTheTintOrClear(bool bake)
    {
        using var f = new PaintFixture();
        var (p, _, _) = Fixture(f, withSource: false, bake);

        var copy = (Texture2D)p.material!.GetTexture("_Src")!;
        Assert.Equal((256, 256), (copy.Width, copy.Height));
        // The unbaked fill is the zero word, so alpha is 0 as well and the texture starts out
        // fully clear.
        uint expected = bake ? Texture2D.Pack(Tint) : 0u;
        Assert.All(copy.PixelWords.ToArray(), w => Assert.Equal(expected, w));
        Assert.Equal(Color.White, p.material.GetColor("_Tint"));
    }

    [Fact]
    public void TwoEntriesWithOneTint_TheSecondBakesWhite()
    {
        using var f = new PaintFixture();
        var go = f.Scene.CreateObject("Paintable");
        var shared = new Material("Highball/PaintableGlass");
        var a = TextureGenerator.Solid(4, 4, new Color(0.8f, 0.8f, 0.8f, 1f));
        shared.SetTexture("_A", a);
        shared.SetTexture("_B", a);
        shared.SetColor("_Tint", Tint);
        go.AddComponent<MeshRenderer>().SharedMaterial = shared;
        go.AddComponent<ReTexture>().backupTexture =
        [
            new BackupTexture { DifTextureName = "_A", DifColorName = "_Tint", DifColor = true },
            new BackupTexture { DifTextureName = "_B", DifColorName = "_Tint", DifColor = true },
        ];
        f.Frames();

        var m = go.GetComponent<ReTexture>()!.material!;
        // Entries are handled in order. The first bakes the tint, 0.8 · 0.5 = 0.4 in red, and then
        // whitens it, so the second multiplies by white and keeps 0.8.
        Assert.Equal(Texture2D.Pack(a.GetPixel(0, 0) * Tint), ((Texture2D)m.GetTexture("_A")!).PixelWords[0]);
        Assert.Equal(a.PixelWords[0], ((Texture2D)m.GetTexture("_B")!).PixelWords[0]);
    }

    [Fact]
    public void WithoutAMeshRenderer_NothingHappens()
    {
        using var f = new PaintFixture();
        var p = f.Scene.CreateObject("Bare").AddComponent<ReTexture>();
        p.backupTexture = [new BackupTexture { DifTextureName = "_MainTex", DifColorName = "_Color" }];
        f.Frames();
        // With no renderer there is no material to copy, so the field stays null and the frame
        // must pass without a logged exception.
        Assert.Null(p.material);
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void Snapshot_OfANonSquareColourTexture_CopiesAllOfIt_Clamped_AndKeepsTheOldOneWithoutAColourTexture()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero, mainWidth: 64, mainHeight: 32);
        f.Frames();
        var p = target.GetComponent<ReTexture>()!;
        var main = PaintFixture.Tex(target, "_MainTex");
        Assert.Equal((64, 32), (main.Width, main.Height));
        // Marking opposite corners makes a copy that is cut to a square, or shifted, differ from
        // its source.
        main.SetPixel(63, 31, new Color(1f, 0f, 0f, 1f));
        main.SetPixel(0, 0, new Color(0f, 1f, 0f, 1f));
        // Repeat is set so that the snapshot's Clamp cannot simply have been carried over from the
        // source.
        main.WrapMode = TextureWrapMode.Repeat;

        p.Member();
        var snap = p.memberTexture2D!;
        Assert.NotSame(main, snap);
        Assert.Equal((64, 32, TextureWrapMode.Clamp), (snap.Width, snap.Height, snap.WrapMode));
        Assert.Equal(main.PixelWords.ToArray(), snap.PixelWords.ToArray());

        // With the colour texture gone, Member has nothing to copy and must leave the earlier
        // snapshot in place, as the very same object.
        p.material!.SetTexture("_MainTex", null);
        p.Member();
        Assert.Same(snap, p.memberTexture2D);
    }
}
