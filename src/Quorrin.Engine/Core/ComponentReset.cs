using System.Linq.Expressions;
using System.Reflection;

namespace Quorrin.Engine;

/// <summary>
/// Puts a component back as it was when its copy of a template was built: every field that can change
/// is copied from a snapshot taken then. The copier of each type is compiled once, so a reset
/// allocates nothing. Read-only fields are left alone: they still hold what the snapshot holds.
/// </summary>
internal static class ComponentReset
{
    private static readonly Dictionary<Type, Action<Component, Component>> _copiers = new();

    public static void Restore(Component live, Component snapshot) => CopierOf(live.GetType())(snapshot, live);

    private static Action<Component, Component> CopierOf(Type type)
    {
        lock (_copiers)
        {
            if (!_copiers.TryGetValue(type, out var copier))
                _copiers[type] = copier = Compile(type);
            return copier;
        }
    }

    private static Action<Component, Component> Compile(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly)
                    body.Add(Expression.Assign(Expression.Field(target, field), Expression.Field(source, field)));
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([source, target], body), from, to).Compile();
    }
}
