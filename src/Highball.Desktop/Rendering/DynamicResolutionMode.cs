namespace Highball.Desktop.Rendering;

/// <summary>Whether a travelling camera's image may be drawn smaller than its viewport.</summary>
public enum DynamicResolutionMode
{
    /// <summary>Always full size.</summary>
    Off,

    /// <summary>Smaller while the view travels and the frames measured run past the budget.</summary>
    Auto,

    /// <summary>Every travelling view one step smaller, whatever the frames cost: pictures that repeat, for tests.</summary>
    Force,
}
