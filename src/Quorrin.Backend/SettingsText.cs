/*
 * Walks the options object by reflection, so a new writable property shows up in the log without a
 * change here. Append writes a line per property and calls itself for a nested options object,
 * with the longer name as prefix; Shown formats the other values. Properties marked with
 * SecretAttribute are caught before either step, so their values are not written.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Quorrin.Backend;

/// <summary>The server's settings as "Backend:Key = value" lines for the log; a secret shows only whether it is set.</summary>
internal static class SettingsText
{
    public static string Describe(BackendOptions options)
    {
        var text = new StringBuilder();
        Append(text, BackendOptions.SECTION, options);
        return text.ToString();
    }

    private static void Append(StringBuilder text, string prefix, object owner)
    {
        // Read-only properties, such as computed ones, are left out.
        foreach (var property in owner.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            var name = prefix + ":" + property.Name;
            var value = property.GetValue(owner);
            // Strings and collections are classes too, so the second test keeps them out of the
            // recursion; a null nested object also falls through and prints as "(none)".
            if (property.IsDefined(typeof(SecretAttribute)))
                text.Append(name).Append(" = ").Append(string.IsNullOrEmpty(value as string) ? "(secret, empty)" : "(secret, set)").Append('\n');
            else if (value is not null && property.PropertyType.IsClass && property.PropertyType != typeof(string) && value is not IEnumerable)
                Append(text, name, value);
            else
                text.Append(name).Append(" = ").Append(Shown(value)).Append('\n');
        }
    }

    /// <summary>
    /// Order matters: strings and dictionaries are also IEnumerable, so they must match first, or
    /// "ab" would print as [a, b]. The invariant culture keeps 0.5 from becoming 0,5 under the
    /// server's locale.
    /// </summary>
    private static string Shown(object? value) => value switch
    {
        null => "(none)",
        string s => '"' + s + '"',
        IDictionary map => "{" + string.Join(", ", map.Keys.Cast<object>().Select(k => $"{k}: {map[k]}")) + "}",
        IEnumerable list => "[" + string.Join(", ", list.Cast<object>()) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
