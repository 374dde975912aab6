using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>The order in which every renderer draws a scene's cameras.</summary>
public static class CameraOrder
{
    /// <summary>The active, enabled cameras of a scene in draw order (<see cref="Camera.Depth"/>, then scene order).</summary>
    public static void Collect(Scene scene, List<Camera> into)
    {
        into.Clear();
        foreach (var c in scene.FindAll<Camera>())
        {
            if (c.IsActiveAndEnabled) into.Add(c);
        }

        // List.Sort is not stable; keep scene order among equal depths.
        var order = into.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
        into.Clear();
        into.AddRange(order);
    }
}
