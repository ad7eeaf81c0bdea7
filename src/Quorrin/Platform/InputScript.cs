using System.Globalization;
using System.Numerics;

namespace Quorrin.Desktop.Platform;

public enum PointerAction { Down, Move, Up }

/// <summary>One scripted change of the pointer, taking effect at the start of a frame (the first frame is 1).</summary>
public readonly record struct PointerEvent(long Frame, PointerAction Action, Vector2 Position);

/// <summary>
/// A pointer schedule for tests and debugging, in canvas units: "30:down@540,1500;90:move@300,1500;200:up".
/// Entries are separated by ';' or line breaks; in a file, '#' starts a comment line. A move keeps the
/// pointer held or released as it was.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<PointerEvent> events) => Events = events;

    public IReadOnlyList<PointerEvent> Events { get; }

    /// <summary>The script itself, or the name of a file that holds it.</summary>
    /// <exception cref="FormatException">An entry is not of the form above.</exception>
    public static InputScript FromArgument(string value)
        => File.Exists(value) ? Parse(File.ReadAllText(value)) : Parse(value);

    /// <exception cref="FormatException">An entry is not of the form above.</exception>
    public static InputScript Parse(string text)
    {
        var events = new List<PointerEvent>();
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.StartsWith('#'))
                continue;
            foreach (var rawEntry in line.Split(';'))
            {
                var entry = rawEntry.Trim();
                if (entry.Length > 0)
                    events.Add(ParseEntry(entry));
            }
        }
        // Stable: entries of the same frame keep their written order.
        return new InputScript(events.OrderBy(e => e.Frame).ToList());
    }

    private static PointerEvent ParseEntry(string entry)
    {
        var colon = entry.IndexOf(':');
        if (colon <= 0 || !long.TryParse(entry[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw Bad(entry, "it must start with a frame number of 1 or more and a colon");
        var action = entry[(colon + 1)..].Trim();
        if (action == "up")
            return new PointerEvent(frame, PointerAction.Up, Vector2.Zero);
        var at = action.IndexOf('@');
        var kind = at < 0 ? action : action[..at];
        var pointerAction = kind switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            _ => throw Bad(entry, "the action must be down@X,Y, move@X,Y or up"),
        };
        var xy = at < 0 ? [] : action[(at + 1)..].Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            throw Bad(entry, $"{kind} needs a position in canvas units, as {kind}@540,1500");
        return new PointerEvent(frame, pointerAction, new Vector2(x, y));
    }

    private static FormatException Bad(string entry, string why) => new($"Input script entry '{entry}': {why}.");
}

/// <summary>Plays an <see cref="InputScript"/> frame by frame.</summary>
public sealed class ScriptedPointer
{
    private readonly IReadOnlyList<PointerEvent> _events;
    private int _next;

    public ScriptedPointer(InputScript script) => _events = script.Events;

    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Applies every event due by the start of <paramref name="frame"/>.</summary>
    public void AdvanceTo(long frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Action)
            {
                case PointerAction.Down: Held = true; Position = e.Position; break;
                case PointerAction.Move: Position = e.Position; break;
                case PointerAction.Up: Held = false; break;
            }
        }
    }
}
