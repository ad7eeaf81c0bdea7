/*
 * Turns the settings into log text by reflection, so a property added to a section appears without
 * a change here. Of walks the tuples from Settings and sends each value through Masked or Shown,
 * depending on whether the property carries SecretAttribute. A new secret must therefore be
 * marked, or its value is printed.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Quorrin.Services.Config;

/// <summary>Lists every setting for the developer log; secret values show only whether they are set.</summary>
internal static class SettingsDescription
{
    public static string Of(GameSettings settings)
    {
        var text = new StringBuilder();
        foreach (var (section, key, property, owner) in Settings(settings))
        {
            var value = property.GetValue(owner);
            text.Append(section).Append(':').Append(key).Append(" = ")
                .Append(IsSecret(property) ? Masked(value) : Shown(value))
                .Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Every bindable setting: its section, its key, and the object that holds it.</summary>
    public static IEnumerable<(string Section, string Key, PropertyInfo Property, object Owner)> Settings(GameSettings settings)
    {
        foreach (var sectionProperty in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var section = sectionProperty.GetValue(settings)!;
            foreach (var property in sectionProperty.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // A property without a setter cannot be bound from configuration, so it is no
                // setting.
                if (property.CanWrite) yield return (sectionProperty.Name, property.Name, property, section);
            }
        }
    }

    public static bool IsSecret(PropertyInfo property) => property.IsDefined(typeof(SecretAttribute));

    private static string Masked(object? value) => string.IsNullOrEmpty(value as string) ? "(secret, empty)" : "(secret, set)";

    /// <summary>
    /// The invariant culture keeps 0.5 from printing as 0,5 on some systems. Booleans are not
    /// IFormattable and take the last arm.
    /// </summary>
    private static string Shown(object? value) => value switch
    {
        string s => '"' + s + '"',
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "(none)",
    };
}
