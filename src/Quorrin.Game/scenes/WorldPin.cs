using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes;

/// <summary>
/// Keeps a label on a point of the world, so it scrolls with the corridor instead of staying on the
/// screen while the field passes under it. The start texts stand on the empty stretch below the first
/// obstacles, where nothing can hide behind them.
/// </summary>
public sealed class WorldPin : Component
{
    public Vector3 at;

    private RectTransform? _rect;

    public override void Awake() => _rect = GetComponent<RectTransform>();

    public override void Start() => Place();

    public override void Update() => Place();

    private void Place()
    {
        if (_rect is null || World.MainCamera is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(at);
        var size = World.ScreenSize;
        _rect.AnchoredPosition = new Vector2(screen.X - size.X / 2, size.Y / 2 - screen.Y);
    }
}
