using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Tests;

/// <summary>
/// The HUD's sprite cells: a piece is drawn from its cell only once the cell holds its picture, a
/// changed piece never shows an old one, and no two cells share a pixel, also after the atlas starts over.
/// </summary>
public class SpriteShelvesTests
{
    private static SpriteAnswer Look(SpriteShelves<string> shelves, string key, int w = 10, int h = 10) => shelves.Look(key, w, h, 0, 0, out _);

    [Fact]
    public void A_piece_is_painted_after_two_steady_frames_and_drawn_from_its_cell_only_after_the_paint()
    {
        var shelves = new SpriteShelves<string>(64, 64);
        // Frame 1: new, drawn the long way (twice: the minimap's ring draws one picture many times).
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "ring dot"));
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "ring dot"));
        shelves.EndFrame();
        // Frame 2: steady, so it gets a cell; the cell is painted at the end of this frame, so a
        // second draw in this frame still goes the long way.
        Assert.Equal(SpriteAnswer.Paint, shelves.Look("ring dot", 10, 10, 2.5f, 3f, out var painted));
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "ring dot"));
        Assert.False(shelves.TryHit("ring dot", out _));
        shelves.EndFrame();
        // Frame 3 on: the cell, with the offsets it was painted with.
        Assert.True(shelves.TryHit("ring dot", out var hit));
        Assert.Equal(painted, hit);
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "ring dot"));
        Assert.Equal((2.5f, 3f), (hit.OffsetX, hit.OffsetY));
    }

    [Fact]
    public void A_piece_that_changes_every_frame_is_never_painted_and_a_changed_piece_misses()
    {
        var shelves = new SpriteShelves<string>(256, 256);
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, $"00:{frame:00}.{frame * 7 % 100:00}"));
            shelves.EndFrame();
        }
        Assert.Equal(0, shelves.Count);

        Look(shelves, "Lap 1");
        shelves.EndFrame();
        Look(shelves, "Lap 1");
        shelves.EndFrame();
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "Lap 1"));
        // The lap changes: the new text is drawn the long way, never from the old text's cell.
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "Lap 2"));
        Assert.False(shelves.TryHit("Lap 2", out _));
    }

    [Theory]
    [InlineData(128, 128, 7)]
    [InlineData(256, 128, 40)]
    [InlineData(200, 300, 90)]
    public void Cells_stay_inside_the_atlas_and_apart_also_after_it_fills_and_starts_over(int width, int height, int seed)
    {
        var shelves = new SpriteShelves<string>(width, height);
        var random = new Random(seed);
        var live = new Dictionary<string, SpriteCell>();
        int startedOver = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            // Each frame, pieces of assorted sizes, each drawn in two frames running to earn a cell.
            for (int k = 0; k < 12; k++)
            {
                string key = $"{frame / 2}-{k}";
                int w = 4 + (frame * 31 + k * 17) % 60, h = 4 + (frame * 13 + k * 29 + random.Next(8)) % 50;
                int before = shelves.Count;
                var answer = shelves.Look(key, w, h, 0, 0, out var cell);
                if (answer != SpriteAnswer.Paint) continue;
                if (shelves.Count <= before)
                {
                    // The atlas was full and started over: no earlier cell is drawn from any more.
                    startedOver++;
                    foreach (var old in live.Keys) Assert.False(shelves.TryHit(old, out _));
                    live.Clear();
                }
                Assert.Equal((w, h), (cell.Width, cell.Height));
                Assert.True(cell.X >= 0 && cell.Y >= 0 && cell.X + w <= width && cell.Y + h <= height, $"{cell} leaves a {width} x {height} atlas");
                foreach (var (other, o) in live)
                    Assert.False(cell.X < o.X + o.Width && o.X < cell.X + w && cell.Y < o.Y + o.Height && o.Y < cell.Y + h, $"{key} at {cell} overlaps {other} at {o}");
                live[key] = cell;
            }
            shelves.EndFrame();
        }
        Assert.True(startedOver > 0, "the atlas never filled up");
    }

    [Fact]
    public void Forgetting_every_cell_makes_each_piece_earn_a_new_one_and_a_piece_too_big_is_drawn_the_long_way()
    {
        var shelves = new SpriteShelves<string>(100, 100);
        foreach (var frame in new[] { 1, 2 })
        {
            Look(shelves, "Pos");
            Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "banner", 101, 20));
            shelves.EndFrame();
        }
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "Pos"));
        // The font was rebuilt: "Pos" may look different now.
        shelves.Clear();
        Assert.Equal(SpriteAnswer.Paint, Look(shelves, "Pos"));
        shelves.EndFrame();
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "Pos"));
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "banner", 101, 20));
    }
}
