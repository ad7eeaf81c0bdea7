/*
 * Checks how the window's size and place are stored, repaired and fitted to the monitors. The
 * store tests write and read window.json in a temporary folder. The others need no window: they
 * call Sanitised, ForMonitor and OnScreen on placement values and compare the results with worked
 * sizes and positions. ForMonitor cases cover size alone, while OnScreen cases cover size and
 * place together.
 */
using Quorrin.Desktop.Platform;
using Quorrin.Desktop.Tests.Support;
using Quorrin.Engine;

namespace Quorrin.Desktop.Tests.Platform;

public sealed class WindowPlacementTests
{
    [Fact]
    public void A_placement_survives_a_save_and_a_load()
    {
        using var folder = new TempFolder("quorrin-desktop-");
        var store = new WindowPlacementStore(Path.Combine(folder.Path, "quorrin"), new MemoryLog());
        var placement = new WindowPlacement(120, 80, 600, 1000, Fullscreen: true);

        store.Save(placement);

        // A second store does the loading, so the values must come from the file and not from the
        // first store's memory.
        Assert.Equal(placement, new WindowPlacementStore(Path.Combine(folder.Path, "quorrin"), new MemoryLog()).Load());
        Assert.True(File.Exists(Path.Combine(folder.Path, "quorrin", "window.json")));
    }

    [Fact]
    public void Without_a_file_the_window_has_its_default_size_and_no_position()
    {
        using var folder = new TempFolder("quorrin-desktop-");

        var placement = new WindowPlacementStore(folder.Path, new MemoryLog()).Load();

        Assert.Equal(WindowPlacement.Default, placement);
        Assert.Equal((540, 960), (placement.Width, placement.Height));
        Assert.False(placement.HasPosition);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON with a value of the wrong type, and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"X\": \"left\"}")]
    [InlineData("")]
    public void A_damaged_file_gives_the_default_and_a_warning(string content)
    {
        using var folder = new TempFolder("quorrin-desktop-");
        File.WriteAllText(folder.File(WindowPlacementStore.FILE_NAME), content);
        var log = new MemoryLog();

        var placement = new WindowPlacementStore(folder.Path, log).Load();

        Assert.Equal(WindowPlacement.Default, placement);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("window.json"));
    }

    [Theory]
    // x, y, w, h → kept size?, kept position?
    [InlineData(10, 10, 540, 960, true, true)]
    [InlineData(10, 10, 100, 960, false, true)]     // narrower than the least size
    [InlineData(10, 10, 540, 200, false, true)]
    [InlineData(10, 10, 540, 99999, false, true)]   // absurdly tall
    [InlineData(-3000000, 10, 540, 960, true, false)] // far off every screen
    public void Unusable_sizes_and_positions_are_replaced(int x, int y, int width, int height, bool keepsSize, bool keepsPosition)
    {
        // Fullscreen is set in each row to show that replacing a size or a position leaves it
        // alone.
        var placement = new WindowPlacement(x, y, width, height, Fullscreen: true).Sanitised();

        Assert.Equal(keepsSize, (placement.Width, placement.Height) == (width, height));
        Assert.Equal(keepsPosition, placement.HasPosition);
        Assert.True(placement.Fullscreen);
    }

    /// <summary>
    /// The shrunk sizes agree with a limit of 94 percent of the monitor. At scale 1.5, 810 × 1440
    /// is cut to 1440 × 0.94 = 1354 high and 1354 × 9 / 16 = 761 wide. On 1280 × 1024 the limit is
    /// 962, so 960 just fits. A remembered height of 1000 passes that limit but is kept, since it
    /// is still below 1024.
    /// </summary>
    [Theory]
    // remembered?, size, content scale, monitor → size that opens
    [InlineData(false, 540, 960, 1f, 1920, 1080, 540, 960)]    // fits as it is
    [InlineData(false, 540, 960, 1f, 1280, 1024, 540, 960)]    // just fits, bars included
    [InlineData(false, 540, 960, 2f, 3840, 2160, 1080, 1920)]  // a doubled screen: twice the pixels, as big to the eye
    [InlineData(false, 540, 960, 1.5f, 2560, 1440, 761, 1354)] // 810 × 1440 would fill the screen: shrunk, still 9:16
    [InlineData(false, 540, 960, 1f, 1366, 768, 406, 722)]     // a small laptop screen
    [InlineData(false, 540, 960, 2f, 1280, 800, 540, 960)]     // never below the smallest window at that scale
    [InlineData(true, 1080, 1920, 2f, 3840, 2160, 1080, 1920)] // a remembered size is already in pixels
    [InlineData(true, 600, 1000, 1f, 1280, 1024, 600, 1000)]   // the player's own size, as long as the monitor holds it
    [InlineData(true, 1200, 700, 1f, 1024, 768, 963, 561)]     // on a smaller monitor: shrunk, its shape kept
    [InlineData(false, 540, 960, 0f, 1920, 1080, 540, 960)]    // no scale known
    [InlineData(false, 540, 960, 1f, 0, 0, 540, 960)]          // no monitor known
    public void The_window_opens_at_the_monitors_content_scale_and_fits_it(bool remembered, int width, int height, float scale,
        int monitorWidth, int monitorHeight, int openWidth, int openHeight)
    {
        // A remembered window has a position, the default has none; either way ForMonitor must
        // hand X and Y back unchanged.
        var placement = remembered ? new WindowPlacement(10, 20, width, height, false) : WindowPlacement.Default with { Width = width, Height = height };

        var opening = placement.ForMonitor(scale, monitorWidth, monitorHeight);

        Assert.Equal((openWidth, openHeight, placement.X, placement.Y), (opening.Width, opening.Height, opening.X, opening.Y));
    }
}

public sealed class WindowOnScreenTests
{
    /// <summary>
    /// The left and right monitors share one coordinate space: the right one starts at x 1920,
    /// where the left one ends.
    /// </summary>
    private static readonly MonitorArea _doubled = new(0, 0, 3840, 2160);
    private static readonly MonitorArea _left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea _right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring rounds down: (2560 - 761) / 2 gives 899, added to the monitor's own 1920. The
    /// window that is too big becomes 963 wide, and 300 + 963 passes 1024, so x falls to 1024 - 963
    /// = 61, while 200 + 561 still fits into 768. The window at 1900 has 20 columns on the left
    /// monitor and 520 on the right, so it goes to the right one although the start index names the
    /// left.
    /// </summary>
    public static TheoryData<string, WindowPlacement, float, MonitorArea[], int, WindowPlacement> Cases => new()
    {
        { "new, doubled: centred at twice the size", WindowPlacement.Default, 2f, [_doubled], 0, new(1380, 120, 1080, 1920, false) },
        { "new, 1.5: shrunk to fit, centred", WindowPlacement.Default, 1.5f, [_right], 0, new(1920 + 899, 43, 761, 1354, false) },
        { "new: on the monitor it starts on", WindowPlacement.Default, 1f, [_left, _right], 1, new(1920 + 1010, 240, 540, 960, false) },
        { "saved by an older build, hanging off the bottom", new(1650, 600, 1080, 1920, false), 2f, [_doubled], 0, new(1650, 240, 1080, 1920, false) },
        { "hanging off the left and the top", new(-500, -20, 540, 960, false), 1f, [_left], 0, new(0, 0, 540, 960, false) },
        { "off every screen: centred, its size kept", new(9000, 9000, 1080, 1920, false), 2f, [_doubled], 0, new(1380, 120, 1080, 1920, false) },
        { "too big for its monitor: shrunk, then kept on it", new(300, 200, 1200, 700, false), 1f, [new(0, 0, 1024, 768)], 0, new(61, 200, 963, 561, false) },
        { "mostly on the right monitor: moved wholly onto it", new(1900, 100, 540, 960, false), 1f, [_left, _right], 0, new(1920, 100, 540, 960, false) },
        { "no monitor known", new(10, 20, 540, 960, false), 1f, [], 0, new(10, 20, 540, 960, false) },
    };

    /// <summary>
    /// The start index picks the monitor for a window without a position. In the last case the
    /// array is empty, so index 0 points at nothing and the placement must come back as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_wholly_on_a_screen(string _, WindowPlacement placement, float scale, MonitorArea[] monitors, int start, WindowPlacement opening)
    {
        Assert.Equal(opening, placement.OnScreen(scale, monitors, start));
    }
}
