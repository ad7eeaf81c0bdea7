using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// A small window of its own for what must reach the person at the screen before the game can run (another copy
/// running, settings the game cannot start with): started from a desktop there is no terminal to read. Closed by
/// any key, a click, the close button, or after a while. It opens no file of the data folder.
/// </summary>
internal static class MessageWindow
{
    private const int WIDTH = 620;
    private const int MARGIN = 28;
    private const int HEADING_SIZE = 30;
    private const int LINE_SIZE = 18;
    private const int LINE_PITCH = 26;
    private const int MOST_LINES = 14;

    /// <param name="lines">Plain lines under the heading; long ones are wrapped to the window.</param>
    /// <param name="frames">Close after this many frames (scripted runs) rather than waiting.</param>
    /// <param name="screenshot">Where to save the window's picture before it closes, if anywhere.</param>
    public static void Show(string heading, IEnumerable<string> lines, double shownSeconds, int? frames, string? screenshot)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var wrapped = lines.SelectMany(l => Wrap(l, 62)).Take(MOST_LINES).ToList();
        var footer = "Press any key to close this window.";
        var height = MARGIN + HEADING_SIZE + 24 + wrapped.Count * LINE_PITCH + 20 + LINE_PITCH + MARGIN;
        InitWindow(WIDTH, height, "Quorrin");
        SetTargetFPS(30);
        SetExitKey(KeyboardKey.Null);
        var opened = GetTime();
        var drawn = 0;
        while (!WindowShouldClose())
        {
            if (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left) || GetTime() - opened > shownSeconds
                || (frames is { } last && drawn >= last))
                break;
            BeginDrawing();
            ClearBackground(new Color(24, 28, 48, 255));
            DrawText(heading, MARGIN, MARGIN, HEADING_SIZE, Color.White);
            var y = MARGIN + HEADING_SIZE + 24;
            foreach (var line in wrapped)
            {
                DrawText(line, MARGIN, y, LINE_SIZE, new Color(210, 214, 230, 255));
                y += LINE_PITCH;
            }
            DrawText(footer, MARGIN, y + 20, 16, new Color(150, 156, 180, 255));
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

    /// <summary>Words to lines of at most <paramref name="most"/> characters; a longer word (a path) is cut from its start.</summary>
    public static IEnumerable<string> Wrap(string text, int most)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var piece = word.Length <= most ? word : "..." + word[^(most - 3)..];
                if (line.Length > 0 && line.Length + 1 + piece.Length > most)
                {
                    yield return line;
                    line = "";
                }
                line = line.Length == 0 ? piece : line + " " + piece;
            }
            yield return line;
        }
    }
}
