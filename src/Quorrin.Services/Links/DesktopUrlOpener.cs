using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Links;

public enum DesktopKind { Linux, MacOS, Windows, Other }

/// <summary>
/// Opens links with the desktop's own opener (xdg-open, open, or the URL handler of rundll32), started
/// directly with the address as one argument. Only addresses that <see cref="LinkPolicy"/> allows are
/// handed over; a page link is opened only where the desktop has an application registered for it.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private static readonly TimeSpan _handlerQueryTimeout = TimeSpan.FromSeconds(2);

    private readonly ILog _log;
    private readonly IProcessRunner _runner;
    private readonly DesktopKind _desktop;
    private readonly Func<string, string?> _environment;

    // What xdg-open falls back to on a desktop without registered handlers.
    private static readonly string[] _fallbackBrowsers = ["x-www-browser", "sensible-browser", "firefox", "chromium", "google-chrome"];

    public DesktopUrlOpener(ILog log, IProcessRunner? runner = null, DesktopKind? desktop = null, Func<string, string?>? environment = null)
    {
        _log = log;
        _runner = runner ?? new SystemProcessRunner();
        _desktop = desktop ?? Current;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public static DesktopKind Current =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? DesktopKind.Linux
        : OperatingSystem.IsMacOS() ? DesktopKind.MacOS
        : OperatingSystem.IsWindows() ? DesktopKind.Windows
        : DesktopKind.Other;

    public bool Open(string url)
    {
        if (LinkPolicy.Refusal(url) is { } reason)
        {
            _log.Warning("Link not opened (" + reason + "): " + Printable(url));
            return false;
        }
        if (LinkPolicy.IsPageLink(url) && !HasPageLinkHandler())
        {
            _log.Info("Link not opened (no application for fb: links on this desktop): " + url);
            return false;
        }
        var (program, leading) = Opener();
        if (program.Length == 0)
        {
            _log.Warning("Link not opened (this desktop has no known link opener): " + url);
            return false;
        }
        if (_runner.Find(program) is not { } path)
        {
            _log.Warning("Link not opened (" + program + " not found): " + url);
            return false;
        }
        // xdg-open starts even where nothing can show the address, and fails later where the game cannot see it.
        if (_desktop == DesktopKind.Linux && !LinkPolicy.IsPageLink(url) && !HasHandlerFor(url))
        {
            _log.Warning("Link not opened (no browser or mail program on this desktop): " + url);
            return false;
        }
        try
        {
            _runner.Start(path, [.. leading, url]);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning("Link not opened (" + program + " did not start: " + e.Message + "): " + url);
            return false;
        }
    }

    /// <summary>The desktop's opener and the arguments that go before the address; an empty name where none is known.</summary>
    private (string Program, string[] Leading) Opener() => _desktop switch
    {
        DesktopKind.Linux => ("xdg-open", []),
        DesktopKind.MacOS => ("open", []),
        DesktopKind.Windows => ("rundll32", ["url.dll,FileProtocolHandler"]),
        _ => ("", []),
    };

    /// <summary>A registered handler for the address's scheme, a browser named by $BROWSER, or one that xdg-open falls back to.</summary>
    private bool HasHandlerFor(string url)
    {
        var scheme = url[..Math.Max(0, url.IndexOf(':'))].ToLowerInvariant();
        if (_runner.Find("xdg-mime") is { } query
            && !string.IsNullOrWhiteSpace(_runner.Capture(query, ["query", "default", "x-scheme-handler/" + scheme], _handlerQueryTimeout)))
            return true;
        if (!string.IsNullOrWhiteSpace(_environment("BROWSER")))
            return true;
        foreach (var browser in _fallbackBrowsers)
            if (_runner.Find(browser) is not null)
                return true;
        return false;
    }

    /// <summary>Only a Linux desktop can be asked; elsewhere no page-link application is assumed.</summary>
    private bool HasPageLinkHandler()
    {
        if (_desktop != DesktopKind.Linux || _runner.Find("xdg-mime") is not { } query)
            return false;
        var answer = _runner.Capture(query, ["query", "default", "x-scheme-handler/fb"], _handlerQueryTimeout);
        return !string.IsNullOrWhiteSpace(answer);
    }

    /// <summary>A refused address may hold line breaks or control characters; the log gets it escaped, on one line.</summary>
    private static string Printable(string? url)
    {
        if (url is null)
            return "(null)";
        var text = url.Length > 200 ? url[..200] + "…" : url;
        var builder = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
            builder.Append(char.IsControl(ch) ? "\\u" + ((int)ch).ToString("x4") : ch.ToString());
        return "\"" + builder + "\"";
    }
}
