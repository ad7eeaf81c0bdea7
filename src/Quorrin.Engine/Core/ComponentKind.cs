using System.Collections.Concurrent;
using System.Reflection;

namespace Quorrin.Engine;

/// <summary>Which steps a component type overrides, found once per type so frames skip empty steps.</summary>
internal sealed record ComponentKind(bool HasUpdate, bool HasFixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> _known = new();

    public static ComponentKind Of(Type type) => _known.GetOrAdd(type, static t => new ComponentKind(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.FixedUpdate))));

    private static bool Overrides(Type type, string method)
        => type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
