using EngineMaterial = Highball.Engine.Rendering.Material;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private readonly Dictionary<EngineMaterial, GlassTexturePack> _glassPacks = new(ReferenceEqualityComparer.Instance);

    // Glass draws whose material packs switch to the two-sample program; packing runs here, before any draw, so a
    // repack's CPU time shows as its own profile section.
    private void PackGlass(List<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Material is not { } material || item.Program.Name != ShaderLibrary.Glass) continue;
            if (!_glassPacks.TryGetValue(material, out var pack))
            {
                pack = new GlassTexturePack();
                _glassPacks[material] = pack;
            }

            float bump = Float(material, item.Program, "_BumpMapMultiplication");
            float bump2 = Float(material, item.Program, "_BumpMapMultiplication2");
            if (pack.Update(material, bump, bump2)) items[i] = item with { Program = Programs.PackedGlassProgram };
        }
    }

    // The material's value, else the program's default: as the unpacked shader would have been given it.
    private static float Float(EngineMaterial material, ShaderProgram program, string name)
    {
        foreach (var p in program.Properties)
        {
            if (p.Name == name) return MaterialBinder.ResolveFloat(material, p);
        }

        return material.TryGetFloat(name, out float f) ? f : 0f;
    }

    // After the material's own binding: the packed textures in place of the fallbacks its names resolved to.
    private void BindPackedGlass(GpuShader shader, EngineMaterial? material)
    {
        if (material is null || !_glassPacks.TryGetValue(material, out var pack) || pack.Colour is null || pack.Relief is null) return;
        int uploads = 0;
        shader.SetSampler(0, Textures.Get(pack.Colour, ref uploads));
        shader.SetSampler(1, Textures.Get(pack.Relief, ref uploads));
        UploadsLastFrame += uploads;
        shader.Set("_GlassColour_ST", pack.ScaleOffset);
        shader.Set("_ReliefScale", pack.ReliefScale);
    }

    private void ReleaseGlassPacks() => _glassPacks.Clear();
}
