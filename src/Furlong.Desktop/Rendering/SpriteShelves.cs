namespace Furlong.Desktop.Rendering;

/// <summary>A sprite's place in the atlas, and where the corner of what it shows lies inside it.</summary>
public readonly record struct SpriteCell(int X, int Y, int Width, int Height, float OffsetX, float OffsetY);

/// <summary>What to do with a sprite this frame.</summary>
public enum SpriteAnswer
{
    /// <summary>Draw it the long way: it is new, or it changes from frame to frame.</summary>
    DrawDirect,
    /// <summary>Draw it the long way now; paint it into its new cell before the next frame draws from the atlas.</summary>
    Paint,
    /// <summary>Draw its cell.</summary>
    Hit,
}

/// <summary>
/// Which 2D pieces of the screen (a HUD picture, a text) are kept as ready-made sprites in one atlas,
/// and where. A piece earns a cell when it is drawn the same in <see cref="SteadyFrames"/> frames
/// running, so something that changes every frame or nearly (a fading tint, a running clock with
/// hundredths, a horse's dot on the map, which stands still in the frames without a physics step)
/// never costs a paint.
/// Anything that changes is a new key, drawn the long way until it too holds still. Cells are laid
/// in shelves; a full atlas starts over empty. Graphics-free, so it can be tested on its own.
/// </summary>
public sealed class SpriteShelves<TKey> where TKey : notnull
{
    private readonly record struct Shelf(int Y, int Height, int Used);

    private readonly int _width, _height;
    private readonly Dictionary<TKey, (SpriteCell Cell, bool Painted)> _cells;
    private readonly List<TKey> _unpainted = new();
    private Dictionary<TKey, int> _seenLast, _seenNow;
    private readonly List<Shelf> _shelves = new(256);
    private int _nextY;

    /// <summary>How many frames running a piece is drawn the same before it is painted.</summary>
    public const int SteadyFrames = 8;

    // Room made up front, so a race that paints a new clock text each second allocates nothing; a
    // full table starts over like a full atlas.
    private const int Capacity = 1024;

    public SpriteShelves(int width, int height, IEqualityComparer<TKey>? comparer = null)
    {
        _width = width;
        _height = height;
        _cells = new Dictionary<TKey, (SpriteCell, bool)>(Capacity, comparer);
        _seenLast = new Dictionary<TKey, int>(Capacity, comparer);
        _seenNow = new Dictionary<TKey, int>(Capacity, comparer);
        _unpainted.Capacity = Capacity / 4;
    }

    /// <summary>How many sprites have a cell.</summary>
    public int Count => _cells.Count;

    /// <summary>The cell of a sprite painted in an earlier frame, if it has one: a look that costs no sizing.</summary>
    public bool TryHit(TKey key, out SpriteCell cell)
    {
        bool hit = _cells.TryGetValue(key, out var known) && known.Painted;
        cell = known.Cell;
        return hit;
    }

    /// <summary>
    /// The answer for a sprite of <paramref name="width"/> by <paramref name="height"/> pixels drawn
    /// this frame; for <see cref="SpriteAnswer.Paint"/> and <see cref="SpriteAnswer.Hit"/> its cell,
    /// which keeps the offsets given when it was placed.
    /// </summary>
    public SpriteAnswer Look(TKey key, int width, int height, float offsetX, float offsetY, out SpriteCell cell)
    {
        if (_cells.TryGetValue(key, out var known))
        {
            cell = known.Cell;
            // A cell given out earlier this frame holds its picture only once the frame's paints are done.
            return known.Painted ? SpriteAnswer.Hit : SpriteAnswer.DrawDirect;
        }
        cell = default;
        // Looked at already this frame and not painted, or more pieces than are followed at once.
        if (_seenNow.ContainsKey(key) || _seenNow.Count >= Capacity) return SpriteAnswer.DrawDirect;
        int frames = _seenLast.TryGetValue(key, out int before) ? before + 1 : 1;
        _seenNow.Add(key, frames);
        if (frames < SteadyFrames || width <= 0 || height <= 0 || width > _width || height > _height) return SpriteAnswer.DrawDirect;
        if (_cells.Count >= Capacity || !TryPlace(width, height, out int x, out int y))
        {
            // Full: start over. Sprites drawn earlier this frame were drawn already; the ones still
            // wanted earn their cells again.
            Clear();
            if (!TryPlace(width, height, out x, out y)) return SpriteAnswer.DrawDirect;
        }
        cell = new SpriteCell(x, y, width, height, offsetX, offsetY);
        _cells[key] = (cell, false);
        _unpainted.Add(key);
        return SpriteAnswer.Paint;
    }

    /// <summary>
    /// After the frame's last look: the cells answered <see cref="SpriteAnswer.Paint"/> may be drawn
    /// from the next frame on (their owner paints them before that frame's first look), and what was
    /// seen this frame is what counts as steady next frame.
    /// </summary>
    public void EndFrame()
    {
        foreach (var key in _unpainted)
            if (_cells.TryGetValue(key, out var known)) _cells[key] = known with { Painted = true };
        _unpainted.Clear();
        (_seenLast, _seenNow) = (_seenNow, _seenLast);
        _seenNow.Clear();
    }

    /// <summary>Forgets every cell (the atlas is full, or what sprites look like has changed).</summary>
    public void Clear()
    {
        _cells.Clear();
        _unpainted.Clear();
        _shelves.Clear();
        _nextY = 0;
    }

    // A shelf a little taller than the sprite is reused; a much taller one would waste its height.
    private bool TryPlace(int width, int height, out int x, out int y)
    {
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (height > s.Height || height * 4 < s.Height * 3 || s.Used + width > _width) continue;
            x = s.Used;
            y = s.Y;
            _shelves[i] = s with { Used = s.Used + width };
            return true;
        }
        if (_nextY + height > _height)
        {
            x = y = 0;
            return false;
        }
        x = 0;
        y = _nextY;
        _shelves.Add(new Shelf(_nextY, height, width));
        _nextY += height;
        return true;
    }
}
