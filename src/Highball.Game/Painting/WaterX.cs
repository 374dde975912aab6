namespace Highball.Game.Painting;

/// <summary>What a <see cref="RayPaint"/> brush lays down.</summary>
public enum WaterX
{
    /// <summary>Colour into "_MainTex" and white into the paint mask.</summary>
    color = 0,

    /// <summary>Colour into "_MainTex" only.</summary>
    black = 1,

    /// <summary>Washes "_MainTex" back towards the last snapshot where the mask is painted.</summary>
    water = 2,
}
