using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>Base of full-screen image effects: the rule that makes an effect's material from its shader.</summary>
public abstract class PostEffectsBase : Script
{
    /// <summary>
    /// The material to use for <paramref name="shader"/>: none without a shader or when the device cannot run it;
    /// <paramref name="material"/> when it already uses this shader; otherwise a new material made at run time and
    /// never saved with the scene.
    /// </summary>
    protected Material? CheckShaderAndCreateMaterial(Shader? shader, Material? material)
    {
        if (shader is null) return null;
        bool supported = Runtime.Graphics.SupportsShader(shader);
        if (supported && material is not null && ReferenceEquals(material.Shader, shader)) return material;
        if (!supported) return null;
        return new Material(shader, shader.Name) { DontSave = true };
    }
}
