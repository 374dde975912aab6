namespace Highball.Desktop;

/// <summary>Entry point; the window and command line are built up in the desktop host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop host is not built yet.");
        return 2;
    }
}
