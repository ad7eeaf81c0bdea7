using Quorrin.Engine;
using Quorrin.Services.Links;

namespace Quorrin.Services.Tests.Links;

public sealed class DesktopUrlOpenerTests
{
    /// <summary>Finds every program in /bin, records what would be started, and answers the handler query as told.</summary>
    private sealed class FakeRunner : IProcessRunner
    {
        public string? HandlerAnswer { get; set; }
        public HashSet<string> Missing { get; } = new();
        public List<(string Path, string[] Arguments)> Started { get; } = new();
        public List<string[]> Queries { get; } = new();

        public string? Find(string program) => Missing.Contains(program) ? null : "/bin/" + program;
        public void Start(string path, IReadOnlyList<string> arguments) => Started.Add((path, arguments.ToArray()));

        public string? Capture(string path, IReadOnlyList<string> arguments, TimeSpan timeout)
        {
            Queries.Add([path, .. arguments]);
            return HandlerAnswer;
        }
    }

    private static (DesktopUrlOpener Opener, FakeRunner Runner, MemoryLog Log) Opener(DesktopKind desktop = DesktopKind.Linux)
    {
        var log = new MemoryLog();
        var runner = new FakeRunner();
        return (new DesktopUrlOpener(log, runner, desktop), runner, log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://quorringames.io/file")]
    [InlineData("smb://server/share")]
    [InlineData("quorringames.io/credits")]
    [InlineData("https://quorringames.io/a;reboot")]
    [InlineData("https://quorringames.io/a|sh")]
    [InlineData("https://quorringames.io/`id`")]
    [InlineData("https://quorringames.io/$(id)")]
    [InlineData("https://quorringames.io/a b")]
    [InlineData("https://quorringames.io/a\nb")]
    [InlineData("https://quorringames.io/\"x\"")]
    [InlineData("https://quorringames.io/'x'")]
    [InlineData("https://quorringames.io/<x>")]
    [InlineData("https://quorringames.io/a\\b")]
    [InlineData("https://quorringames.io/%zz")]
    [InlineData("https://quorringämes.io/")]
    [InlineData("https://user:secret@quorringames.io/")]
    [InlineData("https://")]
    [InlineData("-https://quorringames.io/")]
    [InlineData("mailto:support@quorringames.io;rm")]
    [InlineData("mailto:nobody")]
    [InlineData("fb://page/")]
    [InlineData("fb://page/12a")]
    [InlineData("fb://page/123/../../x")]
    [InlineData("fb://profile/123")]
    [InlineData("FB://page/123")]
    public void Refused_addresses_start_nothing_and_leave_one_log_line(string url)
    {
        var (opener, runner, log) = Opener();
        runner.HandlerAnswer = "social.desktop";

        Assert.False(opener.Open(url));

        Assert.Empty(runner.Started);
        Assert.Empty(runner.Queries);
        Assert.Single(log.Lines);
        Assert.DoesNotContain('\n', log.Lines[0].Message);
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "https://quorringames.io/credits", "/bin/xdg-open", new[] { "https://quorringames.io/credits" })]
    [InlineData(DesktopKind.Linux, "http://quorringames.io/?a=1&b=2#top", "/bin/xdg-open", new[] { "http://quorringames.io/?a=1&b=2#top" })]
    [InlineData(DesktopKind.MacOS, "mailto:support@quorringames.io?subject=Quorrin", "/bin/open", new[] { "mailto:support@quorringames.io?subject=Quorrin" })]
    [InlineData(DesktopKind.Windows, "https://quorringames.io/quorrin/rate", "/bin/rundll32", new[] { "url.dll,FileProtocolHandler", "https://quorringames.io/quorrin/rate" })]
    public void Allowed_addresses_go_to_the_desktop_opener_as_one_argument(DesktopKind desktop, string url, string program, string[] arguments)
    {
        var (opener, runner, log) = Opener(desktop);

        Assert.True(opener.Open(url));

        var (path, args) = Assert.Single(runner.Started);
        Assert.Equal(program, path);
        Assert.Equal(arguments, args);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "social.desktop\n", true)]
    [InlineData(DesktopKind.Linux, "\n", false)]
    [InlineData(DesktopKind.Linux, null, false)]
    [InlineData(DesktopKind.MacOS, "social.desktop\n", false)]
    [InlineData(DesktopKind.Windows, "social.desktop\n", false)]
    public void A_page_link_is_opened_only_where_the_desktop_names_an_app_for_it(DesktopKind desktop, string? handler, bool opened)
    {
        var (opener, runner, log) = Opener(desktop);
        runner.HandlerAnswer = handler;

        Assert.Equal(opened, opener.Open("fb://page/104729385612345"));

        Assert.Equal(opened ? 1 : 0, runner.Started.Count);
        Assert.Equal(opened ? 0 : 1, log.Lines.Count);
        if (desktop == DesktopKind.Linux)
            Assert.Equal(["/bin/xdg-mime", "query", "default", "x-scheme-handler/fb"], Assert.Single(runner.Queries));
    }

    [Fact]
    public void No_opener_on_the_machine_starts_nothing_and_says_so_once()
    {
        var (opener, runner, log) = Opener();
        runner.Missing.Add("xdg-open");

        Assert.False(opener.Open("https://quorringames.io/credits"));

        Assert.Empty(runner.Started);
        Assert.Equal("Link not opened (xdg-open not found): https://quorringames.io/credits", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void An_unknown_desktop_opens_nothing()
    {
        var (opener, runner, log) = Opener(DesktopKind.Other);

        Assert.False(opener.Open("https://quorringames.io/credits"));

        Assert.Empty(runner.Started);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_real_runner_hands_each_argument_over_as_it_stands_without_a_shell()
    {
        if (!OperatingSystem.IsLinux())
            return; // printf and the PATH layout below are the Linux CI machine's
        var runner = new SystemProcessRunner();
        var printf = runner.Find("printf");
        Assert.NotNull(printf);

        var output = runner.Capture(printf, ["%s|", "a;$(id) `id` b", "*"], TimeSpan.FromSeconds(10));

        Assert.Equal("a;$(id) `id` b|*|", output);
        Assert.Null(runner.Find("no-such-program-" + Guid.NewGuid().ToString("N")));
    }

    [Theory]
    [InlineData("https://quorringames.io/credits", null, null, false)]
    [InlineData("mailto:support@quorringames.io", null, null, false)]
    [InlineData("https://quorringames.io/credits", "firefox.desktop", null, true)]
    [InlineData("https://quorringames.io/credits", null, "lynx", true)]
    public void A_desktop_with_nothing_to_show_an_address_says_so_instead_of_starting_the_opener(string url, string? handler, string? browserVariable, bool opened)
    {
        var log = new MemoryLog();
        var runner = new FakeRunner { HandlerAnswer = handler };
        foreach (var browser in new[] { "x-www-browser", "sensible-browser", "firefox", "chromium", "google-chrome" })
            runner.Missing.Add(browser);
        var opener = new DesktopUrlOpener(log, runner, DesktopKind.Linux, name => name == "BROWSER" ? browserVariable : null);

        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? 1 : 0, runner.Started.Count);
        Assert.Equal(!opened, log.Lines.Any(l => l.Message.Contains("no browser or mail program")));
    }
}
