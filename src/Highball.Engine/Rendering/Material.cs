using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Rendering;

/// <summary>
/// A shader name plus properties by name: colours, floats, vectors and textures (each texture with a scale and
/// offset of its coordinates). Reading an absent property gives a default and adds nothing: colour white, float 0,
/// vector zero, texture null, texture scale (1, 1), offset (0, 0). Writing a property adds it.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, TextureSlot> _textures;

    public Material(string shaderName, string name = "")
        : this(new Shader(shaderName), name)
    {
    }

    public Material(Shader shader, string name = "")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
        _colors = new(StringComparer.Ordinal);
        _floats = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same shader and property values; textures are shared, not copied.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        _colors = new(source._colors, StringComparer.Ordinal);
        _floats = new(source._floats, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _textures = new(source._textures, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public string ShaderName => Shader.Name;

    /// <summary>Made at run time and never saved with the scene (image-effect materials).</summary>
    public bool DontSave { get; set; }

    /// <summary>Draw order among materials: lower first; transparent materials use higher values.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Grows on every property write; renderers use it to refresh their uniforms.</summary>
    public int Version { get; private set; }

    /// <summary>The colour "_Color".</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The texture "_MainTex".</summary>
    public ITexture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    /// <summary>The colour if this material holds it (renderers fall back to their shader's own default otherwise).</summary>
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }

    public ITexture? GetTexture(string name) => _textures.TryGetValue(name, out var s) ? s.Texture : null;

    /// <summary>Sets the texture, keeping the property's scale and offset (null clears the texture, not the property).</summary>
    public void SetTexture(string name, ITexture? texture) => Slot(name, s => s with { Texture = texture });

    public Vector2 GetTextureScale(string name) => _textures.TryGetValue(name, out var s) ? s.Scale : Vector2.One;

    public void SetTextureScale(string name, Vector2 scale) => Slot(name, s => s with { Scale = scale });

    public Vector2 GetTextureOffset(string name) => _textures.TryGetValue(name, out var s) ? s.Offset : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 offset) => Slot(name, s => s with { Offset = offset });

    /// <summary>Copies every property of <paramref name="other"/> into this material, keeping this one's shader.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        Version++;
    }

    public IEnumerable<KeyValuePair<string, Color>> Colors => _colors;

    public IEnumerable<KeyValuePair<string, float>> Floats => _floats;

    public IEnumerable<KeyValuePair<string, Vector4>> Vectors => _vectors;

    /// <summary>Texture properties with their scale and offset (texture may be null).</summary>
    public IEnumerable<TextureProperty> TextureProperties
    {
        get
        {
            foreach (var (name, s) in _textures) yield return new TextureProperty(name, s.Texture, s.Scale, s.Offset);
        }
    }

    /// <summary>The non-null textures held, by property, without allocating an enumerator object per call.</summary>
    public void ForEachTexture<TState>(TState state, Action<TState, ITexture> visit)
    {
        foreach (var s in _textures.Values)
        {
            if (s.Texture is not null) visit(state, s.Texture);
        }
    }

    private void Slot(string name, Func<TextureSlot, TextureSlot> change)
    {
        _textures[name] = change(_textures.TryGetValue(name, out var s) ? s : TextureSlot.Empty);
        Version++;
    }

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";

    private readonly record struct TextureSlot(ITexture? Texture, Vector2 Scale, Vector2 Offset)
    {
        public static TextureSlot Empty => new(null, Vector2.One, Vector2.Zero);
    }
}
