using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// What a second copy of the game shows before it quits: a small window saying the game is already
/// running, closed by any key, a click, the close button, or after a few seconds. It opens no file of
/// the data folder the first copy owns.
/// </summary>
internal static class AlreadyRunningNotice
{
    private const int WIDTH = 560;
    private const int HEIGHT = 200;
    private const double SHOWN_SECONDS = 8;

    /// <param name="frames">Close after this many frames (scripted runs) rather than waiting.</param>
    /// <param name="screenshot">Where to save the window's picture before it closes, if anywhere.</param>
    public static void Show(string dataDir, int? frames, string? screenshot)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(WIDTH, HEIGHT, "Quorrin");
        SetTargetFPS(30);
        SetExitKey(KeyboardKey.Null);
        var folder = Shortened(dataDir, 52);
        var opened = GetTime();
        var drawn = 0;
        while (!WindowShouldClose())
        {
            if (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left) || GetTime() - opened > SHOWN_SECONDS
                || (frames is { } last && drawn >= last))
                break;
            BeginDrawing();
            ClearBackground(new Color(24, 28, 48, 255));
            DrawText("Quorrin is already running.", 28, 32, 30, Color.White);
            DrawText("Switch to the game's open window to play.", 28, 86, 20, new Color(210, 214, 230, 255));
            DrawText("Saved in " + folder, 28, 116, 16, new Color(150, 156, 180, 255));
            DrawText("This copy closes by itself.  Press any key to close it now.", 28, 160, 16, new Color(150, 156, 180, 255));
            EndDrawing();
            drawn++;
        }
        if (screenshot is not null)
        {
            var image = LoadImageFromScreen();
            ExportImage(image, screenshot);
            UnloadImage(image);
        }
        CloseWindow();
    }

    private static string Shortened(string text, int most) => text.Length <= most ? text : "..." + text[^(most - 3)..];
}
