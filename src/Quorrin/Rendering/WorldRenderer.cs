using System.Numerics;
using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws the world through the main camera: every active sprite and particle system, lower sorting
/// orders first, farther (greater depth) first within an order, and then grouped by texture so that
/// raylib can batch them. What lies off the canvas is skipped. Particle systems marked to go over the
/// UI are kept for a second pass after the canvases. A sprite is drawn from the mipmap nearest its size,
/// a particle (its size always changing) over all of them.
/// </summary>
internal sealed class WorldRenderer
{
    private readonly TextureCache _textures;
    private readonly ClipStack _clip;
    private readonly DrawnArea _area;
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Item> _items = new();
    private readonly List<Item> _overUI = new();
    private Camera? _camera;

    public WorldRenderer(TextureCache textures, ClipStack clip, DrawnArea area)
    {
        _textures = textures;
        _clip = clip;
        _area = area;
    }

    private readonly record struct Item(int Order, float Depth, uint Texture, int Index, SpriteRenderer? Sprite, ParticleSystem? Particles);

    /// <summary>Gathers what the frame draws of the world, before anything is drawn.</summary>
    public void Prepare(World world)
    {
        _items.Clear();
        _overUI.Clear();
        _camera = world.MainCamera;
        if (_camera is not null)
            Collect(world);
    }

    /// <summary>Whether anything of the world is drawn under the canvases.</summary>
    public bool HasItemsUnderUI => _items.Count > 0;

    /// <summary>Draws what <see cref="Prepare"/> gathered; particle systems marked to go over the UI wait for <see cref="DrawOverUI"/>.</summary>
    public void Draw(Vector2 canvas)
    {
        if (_camera is { } camera)
            DrawItems(_items, camera, canvas);
    }

    /// <summary>The particles of this frame that are drawn over the canvases.</summary>
    public void DrawOverUI(Vector2 canvas)
    {
        if (_camera is { } camera)
            DrawItems(_overUI, camera, canvas);
    }

    private void DrawItems(List<Item> items, Camera camera, Vector2 canvas)
    {
        var pixelsPerUnit = 1 / camera.UnitsPerPixel;
        foreach (var item in items)
        {
            if (item.Sprite is { } sprite)
                DrawSprite(sprite, camera, pixelsPerUnit, canvas);
            else if (item.Particles is { } particles)
                DrawParticles(particles, camera, pixelsPerUnit, canvas);
        }
    }

    private void Collect(World world)
    {
        _sprites.Clear();
        _particles.Clear();
        _items.Clear();
        world.FindObjectsOfType(_sprites);
        world.FindObjectsOfType(_particles);
        for (var i = 0; i < _sprites.Count; i++)
        {
            var sprite = _sprites[i];
            if (!sprite.Enabled || sprite.Sprite is null)
                continue;
            var texture = _textures.TryGet(sprite.Sprite, SamplingOf(sprite), out var t) ? t.Id : 0;
            _items.Add(new Item(sprite.SortingOrder, sprite.Transform.Position.Z, texture, _items.Count, sprite, null));
        }
        for (var i = 0; i < _particles.Count; i++)
        {
            var system = _particles[i];
            if (!system.Enabled || system.Live.Length == 0)
                continue;
            var texture = system.Sprite is { } s && _textures.TryGet(s, Sampling.World, out var t) ? t.Id : 0;
            var into = system.DrawOverUI ? _overUI : _items;
            into.Add(new Item(system.SortingOrder, system.Transform.Position.Z, texture, into.Count, null, system));
        }
        _items.Sort(ByOrder);
        _overUI.Sort(ByOrder);
    }

    private static int ByOrder(Item a, Item b)
    {
        var c = a.Order.CompareTo(b.Order);
        if (c == 0) c = b.Depth.CompareTo(a.Depth);
        if (c == 0) c = a.Texture.CompareTo(b.Texture);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    private void DrawSprite(SpriteRenderer renderer, Camera camera, float pixelsPerUnit, Vector2 canvas)
    {
        var transform = renderer.Transform;
        var scale = transform.LossyScale;
        var size = renderer.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
        var centre = camera.WorldToScreenPoint(transform.Position);
        if (size.X <= 0 || size.Y <= 0 || OffCanvas(centre, size.Length(), canvas))
            return;
        if (!_textures.TryGet(renderer.Sprite!, SamplingOf(renderer), out var picture))
            return;
        var sprite = renderer.Sprite!;
        var color = Tint.Of(renderer.Color);
        // The world turns counter-clockwise with y up; the screen has y down.
        var rotation = -transform.Rotation;
        var origin = new Vector2(sprite.Pivot.X * size.X, (1 - sprite.Pivot.Y) * size.Y);
        var flipX = scale.X < 0 ? -1 : 1;
        var flipY = scale.Y < 0 ? -1 : 1;
        AddArea(centre, size, size.X * size.Y);
        var tile = size.X * picture.Height / picture.Width;
        var texture = _textures.LevelFor(picture, (renderer.TileVertically ? new Vector2(size.X, tile) : size) / _clip.Pixel);
        if (!renderer.TileVertically)
        {
            var whole = new Rectangle(0, 0, texture.Width * flipX, texture.Height * flipY);
            DrawTexturePro(texture, whole, new Rectangle(centre, size), origin, rotation, color);
            return;
        }
        var strip = new TileStrip(centre, origin, size, tile, rotation);
        if (strip.Showing(canvas) is not var (first, last))
            return;
        // The tiles from the first's top down; upside down, the texture runs up from a whole repeat at the
        // top, so the tiles still meet where they would one by one.
        var top = strip.Top(first);
        var tiles = (strip.Top(last) + strip.Height(last) - top) / strip.Tile;
        var from = flipY < 0 ? MathF.Ceiling(tiles) - tiles : 0;
        var source = new Rectangle(0, texture.Height * from, texture.Width * flipX, texture.Height * tiles * flipY);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        DrawTexturePro(texture, source, new Rectangle(-origin.X, top - origin.Y, size.X, tiles * strip.Tile), Vector2.Zero, 0, color);
        Rlgl.PopMatrix();
    }

    private static Sampling SamplingOf(SpriteRenderer sprite) => sprite.TileVertically ? Sampling.Tiles : Sampling.Levels;

    private void DrawParticles(ParticleSystem system, Camera camera, float pixelsPerUnit, Vector2 canvas)
    {
        var texture = default(Texture2D);
        var textured = system.Sprite is { } sprite && _textures.TryGet(sprite, Sampling.World, out texture);
        // A particle is as wide as its size; a picture keeps its aspect.
        var aspect = textured ? (float)texture.Height / texture.Width : 1f;
        var depth = system.Transform.Position.Z;
        foreach (ref readonly var p in system.Live)
        {
            var size = p.Size * pixelsPerUnit;
            var centre = camera.WorldToScreenPoint(new Vector3(system.WorldPosition(p), depth));
            if (size <= 0 || OffCanvas(centre, size, canvas))
                continue;
            var color = Tint.Of(p.Color, system.AlphaOf(p));
            var dest = new Rectangle(centre, size, size * aspect);
            var origin = new Vector2(size / 2, size * aspect / 2);
            AddArea(centre, dest.Size, size * size * aspect);
            if (textured)
                DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, origin, -p.Rotation, color);
            else
                DrawRectanglePro(dest, origin, -p.Rotation, color);
        }
    }

    // A turned quad is counted by the share of its bounds the canvas shows.
    private void AddArea(Vector2 centre, Vector2 size, float area)
    {
        var reach = new Vector2(size.Length() / 2);
        var bounds = 4 * reach.X * reach.Y;
        var pixel = _clip.Pixel;
        _area.Add(area / (pixel * pixel) * _clip.VisiblePixels(centre - reach, centre + reach) / (bounds / (pixel * pixel)));
    }

    private static bool OffCanvas(Vector2 centre, float radius, Vector2 canvas)
        => centre.X + radius < 0 || centre.Y + radius < 0 || centre.X - radius > canvas.X || centre.Y - radius > canvas.Y;
}
