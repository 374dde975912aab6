using System.Numerics;

namespace Highball.Engine.Rendering;

/// <summary>One texture property of a material: the texture (or none) and the scale and offset of its coordinates.</summary>
public readonly record struct TextureProperty(string Name, ITexture? Texture, Vector2 Scale, Vector2 Offset);
