using Highball.Content.Pictures;
using Highball.Desktop.Rendering;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Pictures;

/// <summary>
/// The window's renderer with pictures of the glass: each frame is drawn as always, then every picture asked for
/// during the frame is drawn off screen and written into the pictures folder. Serving them inside the frame's
/// drawing means a press that also loads another level (the decorating run's final tap) still gets its picture.
/// </summary>
public sealed class GlassPictureRenderer(RaylibRenderer inner, Func<string, string?>? environment = null) : IRenderer, IGlassPictureTaker
{
    public const int Width = 768;
    public const int Height = 1024;

    /// <summary>A soft studio blue-grey, darker than the glass's white highlights so its outline reads.</summary>
    public static readonly Color Backdrop = new(0.55f, 0.65f, 0.75f, 1f);

    private readonly Func<string, string?> _environment = environment ?? Environment.GetEnvironmentVariable;
    private readonly List<(GameObject Glass, Action<PictureResult> Done)> _pending = [];

    public IGraphics Graphics => inner.Graphics;

    public PictureResult? LastPicture { get; private set; }

    public void RequestGlassPicture(GameObject glass, Action<PictureResult> done) => _pending.Add((glass, done));

    public void Render(Scene scene)
    {
        inner.Render(scene);
        if (_pending.Count == 0) return;
        var requests = _pending.ToArray();
        _pending.Clear();
        foreach (var (glass, done) in requests)
        {
            var result = Take(scene, glass);
            LastPicture = result;
            scene.Invoke(glass.Transform, "picture saved", () => done(result));
        }
    }

    private PictureResult Take(Scene scene, GameObject glass)
    {
        double at = scene.Runtime.Time.Elapsed;
        if (glass.IsDestroyed) return new PictureResult(null, "The glass is gone: no picture", at);
        var picture = inner.RenderGlassPicture(scene, glass, Width, Height, Backdrop);
        return PictureWriter.Write(picture.EncodePng(), PictureFolder.Resolve(_environment), DateTime.Now, at, _environment("HOME"));
    }
}
