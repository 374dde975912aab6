using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// A camera's image effects run as one chain: each reads the previous one's output and writes a destination of
/// the renderer's choosing. Both renderers go through here, so the headless tests cover the chain the window runs.
/// </summary>
public static class ImageEffectChain
{
    /// <summary>The camera's image effects that take part (components that are not behaviours always do), in component order.</summary>
    public static void Collect(Camera camera, List<IImageEffect> into)
    {
        into.Clear();
        foreach (var e in camera.GameObject.GetComponents<IImageEffect>())
        {
            if (e is not Behaviour b || b.IsActiveAndEnabled) into.Add(e);
        }
    }

    /// <summary>
    /// Runs <paramref name="effects"/> from <paramref name="source"/>, effect i writing to
    /// <paramref name="destinationFor"/>(i); each temporary read is given back. Returns the last output, still held.
    /// </summary>
    public static RenderTexture Run(Scene scene, IGraphics graphics, IReadOnlyList<IImageEffect> effects, RenderTexture source, Func<int, RenderTexture> destinationFor)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            var destination = destinationFor(i);
            var src = source;
            scene.Invoke((Component)effect, nameof(IImageEffect.OnRenderImage), () => effect.OnRenderImage(src, destination));
            // An effect that wrongly gives back its source must not break the frame for everyone else.
            if (source.IsTemporary) graphics.ReleaseTemporary(source);
            source = destination;
        }

        return source;
    }

    /// <summary>Warns once per camera when its effects kept temporaries past the frame.</summary>
    public static void WarnOnLeak(DevLog log, Camera camera, int liveBefore, int liveNow)
    {
        if (liveNow == liveBefore) return;
        log.WarningOnce($"temporaries:{camera.Name}", $"Image effects on '{camera.Name}' kept {liveNow - liveBefore} temporary render textures past the frame.");
    }
}
