using System.CommandLine;
using Highball.Desktop.Windowing;

namespace Highball.Desktop.Cli;

// The window's options, the value placeholders of the help and what it says after the options.
public sealed partial class CommandLine
{
    /// <summary>Printed after the options by --help: the keys and an example.</summary>
    public const string KeysHelp = """
        Keys:
          Space            Close the sticker stage.
          Escape, P        Pause; again to continue. The pause menu has Resume, Restart level, Levels and Quit.
          F11, Alt+Enter   Fullscreen on and off.
          Mouse            Press the paint buttons, drag stickers and tools, tap the end screen.

        Example:
          Highball --level 1 --window 540x960 --report run.json

        """;

    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles it)." };
    private readonly Option<string?> _window = new("--window") { Description = "The first window's size in pixels, e.g. 540x960 (default: the largest that fits the monitor).", HelpName = "WxH" };

    private void AddWindowOptions()
    {
        _root.Options.Add(_fullscreen);
        _root.Options.Add(_window);
        foreach (var (option, placeholder) in new (Option, string)[]
        {
            (_level, "N"), (_frames, "N"), (_fixedDt, "SECONDS"), (_seed, "N"), (_screenshot, "PATH"), (_report, "PATH"), (_record, "PATH"),
            (_replay, "PATH"), (_disable, "NAMES"),
        })
        {
            option.HelpName = placeholder;
        }
    }

    private void CheckWindow(ParseResult result, List<string> problems)
    {
        if (result.GetValue(_window) is { } text)
        {
            if (WindowFit.Parse(text, out var why) is null) problems.Add(why!);
        }
        else if (result.GetResult(_window) is not null)
        {
            problems.Add("--window needs a size, for example 540x960.");
        }

        if (result.GetValue(_headless) && (result.GetResult(_window) is not null || result.GetValue(_fullscreen)))
        {
            problems.Add("--window and --fullscreen need a window; they cannot be combined with --headless.");
        }
    }

    private (int Width, int Height)? WindowSize(ParseResult result) =>
        result.GetValue(_window) is { } text ? WindowFit.Parse(text, out _) : null;
}
