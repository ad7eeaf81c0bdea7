using System.Runtime.CompilerServices;
using Quorrin.Engine;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// A template of the play scene laid out across the screen, made once per set of resources and screen half
/// width, so that every play scene gives out the copies made before instead of building its objects again.
/// </summary>
internal sealed class TemplatesByWidth(Func<IResources, float, Prefab> make)
{
    private readonly ConditionalWeakTable<IResources, Dictionary<float, Prefab>> _made = new();

    public Prefab Of(IResources resources, float halfWidth)
    {
        var byWidth = _made.GetValue(resources, static _ => new Dictionary<float, Prefab>());
        if (!byWidth.TryGetValue(halfWidth, out var template))
            byWidth[halfWidth] = template = make(resources, halfWidth);
        return template;
    }
}
