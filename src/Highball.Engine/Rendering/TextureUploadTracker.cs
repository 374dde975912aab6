using System.Runtime.CompilerServices;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// Decides which CPU textures need an upload this frame: those never seen, and those whose
/// <see cref="Texture2D.Version"/> changed since they were last seen. A texture reached many times in a frame
/// (by several materials, or applied many times) is reported once. Renderers walk their materials through
/// <see cref="Visit(Material)"/> before drawing. Forgotten textures are released with their owners.
/// </summary>
public sealed class TextureUploadTracker
{
    private readonly ConditionalWeakTable<Texture2D, StrongBox<int>> _seen = new();
    private readonly List<Texture2D> _pending = [];

    /// <summary>Textures that need an upload, found since the last <see cref="BeginFrame"/>, in the order reached.</summary>
    public IReadOnlyList<Texture2D> Pending => _pending;

    public void BeginFrame() => _pending.Clear();

    /// <summary>Returns true (once per change) when the texture needs uploading; GPU-side textures never do.</summary>
    public bool Visit(ITexture? texture)
    {
        if (texture is not Texture2D t) return false;
        if (_seen.TryGetValue(t, out var box))
        {
            if (box.Value == t.Version) return false;
            box.Value = t.Version;
        }
        else
        {
            _seen.Add(t, new StrongBox<int>(t.Version));
        }

        _pending.Add(t);
        return true;
    }

    public void Visit(Material? material) => material?.ForEachTexture(this, static (self, tex) => self.Visit(tex));

    /// <summary>Visits every material slot of every active, enabled renderer in the scene.</summary>
    public void VisitScene(Scene scene)
    {
        foreach (var r in scene.FindAll<Renderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            foreach (var m in r.MaterialSlots) Visit(m);
        }
    }
}
