using System.Numerics;

namespace Highball.Content.Endings;

/// <summary>Where end-of-run banners sit: near the top of the screen, over the wall, clear of the glass and props.</summary>
public static class Banners
{
    public static readonly Vector3 Place = new(0f, 800f, 0f);
}
