/*
 * Checks how a written pointer script becomes events and how those events play back by frame.
 * InputScript parses the text or a file, and ScriptedPointer applies the events as AdvanceTo is
 * called with rising frame numbers. The tests then read its Held and Position, or the parsed
 * events themselves. Bad entries must fail while parsing, before anything is played.
 */
using System.Numerics;
using Quorrin.Desktop.Platform;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Platform;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_presses_moves_and_releases_on_its_frames()
    {
        var pointer = new ScriptedPointer(InputScript.Parse("10:down@540,1500; 20:move@300.5,1400 ;30:up"));
        var seen = new List<(long Frame, bool Held, Vector2 At)>();

        for (long frame = 1; frame <= 31; frame++)
        {
            pointer.AdvanceTo(frame);
            // Samples the frame before each event and the frame of the event, so one applied a
            // frame early or late shows up.
            if (frame is 9 or 10 or 19 or 20 or 29 or 30)
                seen.Add((frame, pointer.Held, pointer.Position));
        }

        Assert.Equal(
        [
            (9, false, Vector2.Zero),
            (10, true, new Vector2(540, 1500)),
            (19, true, new Vector2(540, 1500)),
            (20, true, new Vector2(300.5f, 1400)),
            (29, true, new Vector2(300.5f, 1400)),
            (30, false, new Vector2(300.5f, 1400)),
        ], seen);
    }

    [Fact]
    public void Entries_apply_in_frame_order_and_in_written_order_within_a_frame()
    {
        var pointer = new ScriptedPointer(InputScript.Parse("5:up;3:down@1,2;3:move@7,8"));

        // Frame 3 applies its two entries as written, down at 1,2 and then move to 7,8, though the
        // entry for frame 5 stands first in the text.
        pointer.AdvanceTo(3);
        Assert.True(pointer.Held);
        Assert.Equal(new Vector2(7, 8), pointer.Position);
        pointer.AdvanceTo(5);
        Assert.False(pointer.Held);
    }

    [Fact]
    public void A_jump_over_several_frames_applies_everything_due()
    {
        var pointer = new ScriptedPointer(InputScript.Parse("2:down@1,1;4:move@2,2;6:up;8:down@3,3"));

        // One call covers the entries of frames 2, 4 and 6. That of frame 8 is not yet due, so the
        // position stays at 2,2.
        pointer.AdvanceTo(7);

        Assert.False(pointer.Held);
        Assert.Equal(new Vector2(2, 2), pointer.Position);
    }

    [Fact]
    public void A_file_holds_one_entry_a_line_with_comments()
    {
        using var folder = new TempFolder("quorrin-desktop-");
        var file = folder.File("hold.txt");
        File.WriteAllText(file, "# hold, then let go\n12:down@100,200\n\n40:up\n");

        var script = InputScript.FromArgument(file);

        // The comment and the blank line give no events. A release has no place of its own and
        // carries zero, yet on playback the pointer stays where it last was.
        Assert.Equal(
            [new PointerEvent(12, PointerAction.Down, new Vector2(100, 200)), new PointerEvent(40, PointerAction.Up, Vector2.Zero)],
            script.Events);
    }

    [Theory]
    [InlineData("down@1,2")]          // no frame
    [InlineData("0:down@1,2")]        // frames start at 1
    [InlineData("-3:up")]
    [InlineData("x:up")]
    [InlineData("5:press@1,2")]       // unknown action
    [InlineData("5:down")]            // no position
    [InlineData("5:down@1")]
    [InlineData("5:move@1,2,3")]
    [InlineData("5:down@a,b")]
    public void A_malformed_entry_is_refused_with_the_entry_named(string entry)
    {
        // A valid entry comes first, so the parser has to get past it before it meets the bad one.
        var error = Assert.Throws<FormatException>(() => InputScript.Parse("1:down@0,0;" + entry));

        Assert.Contains(entry, error.Message);
    }
}
