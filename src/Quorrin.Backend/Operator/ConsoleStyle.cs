/*
 * Holds the console's styling as one constant string, tied to the markup by class names, element
 * names and attributes such as aria-current. Renaming a class such as "card", "num" or "badge"
 * here without changing the page builders leaves their markup unstyled, with no compile error to
 * show it. Colours used in several places are variables under :root, while a few others are
 * written out where they are used. Rules of equal weight are settled by order, so the
 * narrow-screen block has to stay after the rules it overrides.
 */
namespace Quorrin.Backend.Operator;

/// <summary>The console's one style sheet, served by the server itself: no outside fonts or frameworks.</summary>
internal static class ConsoleStyle
{
    /// <summary>
    /// The raw string isn't interpolated, so CSS braces stand as they are; a $ prefix would make
    /// them placeholders. The skip link is moved off screen rather than hidden, because a hidden
    /// element can't take the focus that brings it back. Links in the navigation have a transparent
    /// border so that marking the current page doesn't shift the text. Table cells don't wrap, so
    /// .table-wrap scrolls sideways, as .chart does once its drawing reaches the 600px minimum. The
    /// two .swatch colours repeat FunnelChart's constants and must change with them.
    /// </summary>
    public const string CSS = """
        :root { --ink: #1b1d29; --muted: #5a5f73; --line: #d6d9e3; --accent: #3346c8; --bad: #b3261e; --good: #1d7a46; --bg: #f6f7fb; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 16px/1.45 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color: var(--ink); background: var(--bg); }
        a { color: var(--accent); }
        :focus-visible { outline: 3px solid #f0a500; outline-offset: 2px; }
        .skip { position: absolute; left: -999px; top: 0; background: #fff; padding: .5rem 1rem; }
        .skip:focus { left: .5rem; z-index: 2; }
        header { display: flex; flex-wrap: wrap; align-items: center; gap: .5rem 1.25rem; padding: .6rem 1rem; background: #20243a; color: #fff; }
        header a, header button { color: #fff; }
        .brand { font-weight: 700; letter-spacing: .02em; }
        nav ul { display: flex; flex-wrap: wrap; gap: .25rem 1rem; list-style: none; margin: 0; padding: 0; }
        nav a { text-decoration: none; padding: .2rem 0; border-bottom: 2px solid transparent; }
        nav a[aria-current="page"] { border-bottom-color: #f0a500; }
        .sign-out { margin-left: auto; }
        .sign-out button { background: transparent; border: 1px solid #8d93b3; border-radius: 4px; padding: .25rem .6rem; font: inherit; cursor: pointer; }
        main { max-width: 1240px; margin: 0 auto; padding: 1rem; }
        h1 { font-size: 1.5rem; margin: .25rem 0 1rem; }
        h2 { font-size: 1.15rem; margin: 1.5rem 0 .5rem; }
        .card > h2:first-child { margin-top: 0; }
        .notice { background: #e7f4ec; border-left: 4px solid var(--good); padding: .5rem .75rem; }
        .error { background: #fbe9e7; border-left: 4px solid var(--bad); padding: .5rem .75rem; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 6px; padding: 1rem; margin-bottom: 1rem; }
        form.inline { display: flex; flex-wrap: wrap; align-items: flex-end; gap: .5rem .75rem; }
        label { display: flex; flex-direction: column; font-size: .9rem; color: var(--muted); gap: .2rem; }
        input, select, button { font: inherit; }
        input, select { padding: .4rem .5rem; border: 1px solid #9aa0b8; border-radius: 4px; background: #fff; color: var(--ink); min-width: 0; }
        button { padding: .45rem .9rem; border-radius: 4px; border: 1px solid var(--accent); background: var(--accent); color: #fff; cursor: pointer; }
        button.danger { background: var(--bad); border-color: var(--bad); }
        button.quiet { background: #fff; color: var(--accent); }
        .table-wrap { overflow-x: auto; background: #fff; border: 1px solid var(--line); border-radius: 6px; }
        table { border-collapse: collapse; width: 100%; font-variant-numeric: tabular-nums; }
        caption { text-align: left; padding: .6rem .75rem; font-weight: 600; }
        th, td { padding: .45rem .6rem; border-top: 1px solid var(--line); text-align: left; white-space: nowrap; }
        th { background: #eef0f7; font-weight: 600; }
        td.num, th.num { text-align: right; }
        td.worse { color: var(--bad); font-weight: 600; }
        dl.facts { display: grid; grid-template-columns: max-content 1fr; gap: .3rem 1rem; margin: 0; }
        dl.facts dt { color: var(--muted); }
        dl.facts dd { margin: 0; overflow-wrap: anywhere; }
        .badge { display: inline-block; padding: 0 .4rem; border-radius: 3px; background: var(--bad); color: #fff; font-size: .8rem; }
        .chart { background: #fff; border: 1px solid var(--line); border-radius: 6px; padding: .5rem; overflow-x: auto; }
        .chart svg { width: 100%; min-width: 600px; height: auto; display: block; }
        .legend { display: flex; gap: 1rem; font-size: .9rem; margin: .25rem .5rem; }
        .swatch { display: inline-block; width: .9rem; height: .9rem; vertical-align: -2px; margin-right: .3rem; }
        .swatch.players { background: #3346c8; }
        .swatch.autopilot { background: #e08a00; }
        form.spaced { margin-top: 1rem; }
        .muted { color: var(--muted); }
        td .id { display: block; font-size: .8rem; color: var(--muted); font-family: ui-monospace, monospace; }
        caption { white-space: normal; }
        @media (max-width: 600px) {
          header { padding: .5rem .75rem; }
          main { padding: .75rem; }
          dl.facts { grid-template-columns: 1fr; }
          dl.facts dd { margin-bottom: .4rem; }
          .sign-out { margin-left: 0; }
        }
        """;
}
