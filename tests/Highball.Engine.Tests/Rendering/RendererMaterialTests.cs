using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Rendering;

public class RendererMaterialTests
{
    [Fact]
    public void Material_IsMadeOnFirstAccess_ThenTheSameInstance_AndOtherUsersKeepTheShared()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var shared = new Material("Glass");
        shared.SetColor("_Color", Color.Gray);
        var a = scene.CreateObject("A").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var first = a.Material!;
        var second = a.Material!;
        first.SetColor("_Color", Color.Red);

        Assert.Same(first, second);
        Assert.NotSame(shared, first);
        Assert.Same(first, a.SharedMaterial);
        Assert.True(a.OwnsMaterial());
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal(Color.Gray, b.SharedMaterial!.Color);
    }

    [Fact]
    public void Clone_SharesTheInstanceAsItsSharedMaterial_AndMakesItsOwnOnAccess()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var go = scene.CreateObject("Glass");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Glass");
        var own = r.Material!;

        var clone = scene.Instantiate(go).GetComponent<MeshRenderer>()!;

        Assert.Same(own, clone.SharedMaterial);
        Assert.False(clone.OwnsMaterial());
        Assert.NotSame(own, clone.Material);
        Assert.Same(own, r.Material);
    }

    [Fact]
    public void SettingSharedMaterial_DropsTheInstance_AndEmptySlotGivesNull()
    {
        using var rt = new GameRuntime();
        var r = rt.CreateEmptyScene().CreateObject("A").AddComponent<MeshRenderer>();

        Assert.Null(r.Material);
        var first = new Material("X");
        r.SharedMaterial = first;
        var inst1 = r.Material;
        r.SharedMaterial = first;
        var inst2 = r.Material;

        Assert.NotSame(inst1, inst2);
        Assert.NotSame(first, inst2);
    }

    [Fact]
    public void Materials_InstancesEverySlotOnce()
    {
        using var rt = new GameRuntime();
        var r = rt.CreateEmptyScene().CreateObject("A").AddComponent<MeshRenderer>();
        var m0 = new Material("A");
        var m1 = new Material("B");
        r.SharedMaterials = [m0, m1];

        var first = r.Materials;
        var again = r.Materials;

        Assert.Equal(2, first.Length);
        Assert.Same(first[0], again[0]);
        Assert.Same(first[1], again[1]);
        Assert.NotSame(m1, first[1]);
        Assert.Equal("B", first[1]!.ShaderName);
        Assert.Same(first[0], r.Material);
    }
}
