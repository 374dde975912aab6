namespace Highball.Desktop.Rendering;

/// <summary>Which rows of a camera's cached room a drawing of it covers.</summary>
internal enum LayerRows
{
    All,

    /// <summary>The rows below the middle, the upper ones to follow in the next frame.</summary>
    Lower,

    /// <summary>The rows above the middle, after the lower ones.</summary>
    Upper,
}
