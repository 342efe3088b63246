using System.Globalization;
using Raylib_cs;

namespace Zarnik.Desktop;

/// <summary>
/// The yardstick for the game's start: the same program opening a window as the game does, with nothing in
/// it, and drawing one empty frame. Its line reads like the game's own start-up line, timed from the moment
/// the process was made, so the two can be set side by side.
/// </summary>
internal static class BareWindow
{
    /// <summary>The hidden option that runs it; it stands alone on the command line.</summary>
    public const string Option = "--bare-window";

    public static int Run()
    {
        StartupClock.Mark("runtime");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(480, 800, Zarnik.ZarnikGame.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("zarnik: cannot open a window");
            return Program.ExitNoDisplay;
        }
        StartupClock.Mark("window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 24, 34, 255));
        Raylib.EndDrawing();
        StartupClock.Mark("first draw");
        Console.WriteLine("Bare window: " + StartupClock.Report());
        Raylib.CloseWindow();
        return Program.ExitOk;
    }
}
