using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Tests;

/// <summary>
/// The HUD's sprite cells: a piece is drawn from its cell only once the cell holds its picture, a
/// piece that keeps changing is never painted, a changed piece never shows an old one, and no two
/// cells share a pixel, also after the atlas starts over.
/// </summary>
public class SpriteShelvesTests
{
    private static SpriteAnswer Look(SpriteShelves<string> shelves, string key, int w = 10, int h = 10) => shelves.Look(key, w, h, 0, 0, out _);

    /// <summary>Draws the piece in every frame short of the one that makes it steady.</summary>
    private static void AlmostSteady(SpriteShelves<string> shelves, params string[] keys)
    {
        for (int frame = 1; frame < SpriteShelves<string>.SteadyFrames; frame++)
        {
            foreach (var key in keys) Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, key));
            shelves.EndFrame();
        }
    }

    [Fact]
    public void A_steady_piece_is_painted_and_drawn_from_its_cell_only_after_the_paint()
    {
        var shelves = new SpriteShelves<string>(64, 64);
        AlmostSteady(shelves, "ring dot");
        // Steady now, so it gets a cell; the cell is painted at the end of this frame, so a second
        // draw in this frame (the minimap's ring draws one picture many times) still goes the long way.
        Assert.Equal(SpriteAnswer.Paint, shelves.Look("ring dot", 10, 10, 2.5f, 3f, out var painted));
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "ring dot"));
        Assert.False(shelves.TryHit("ring dot", out _));
        shelves.EndFrame();
        // From the next frame on: the cell, with the offsets it was painted with.
        Assert.True(shelves.TryHit("ring dot", out var hit));
        Assert.Equal(painted, hit);
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "ring dot"));
        Assert.Equal((2.5f, 3f), (hit.OffsetX, hit.OffsetY));
    }

    [Theory]
    // A clock with hundredths: new every frame.
    [InlineData(1)]
    // A horse's dot on the map stands still in the frames without a physics step: the same for two or three frames at a time.
    [InlineData(2)]
    [InlineData(3)]
    public void A_piece_that_keeps_changing_is_never_painted(int framesEach)
    {
        var shelves = new SpriteShelves<string>(256, 256);
        for (int frame = 0; frame < 200; frame++)
        {
            Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, $"dot at {frame / framesEach}"));
            shelves.EndFrame();
        }
        Assert.Equal(0, shelves.Count);
    }

    [Fact]
    public void A_changed_piece_is_drawn_the_long_way_never_from_the_old_cell()
    {
        var shelves = new SpriteShelves<string>(256, 256);
        AlmostSteady(shelves, "Lap 1");
        Assert.Equal(SpriteAnswer.Paint, Look(shelves, "Lap 1"));
        shelves.EndFrame();
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "Lap 1"));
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
        int startedOver = 0, steady = SpriteShelves<string>.SteadyFrames;
        for (int frame = 0; frame < 40 * steady; frame++)
        {
            // Each frame, pieces of assorted sizes, each drawn in enough frames running to earn a cell.
            for (int k = 0; k < 12; k++)
            {
                int group = frame / steady;
                string key = $"{group}-{k}";
                int w = 4 + (group * 31 + k * 17) % 60, h = 4 + (group * 13 + k * 29 + random.Next(8)) % 50;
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
        for (int frame = 0; frame < SpriteShelves<string>.SteadyFrames; frame++)
        {
            Look(shelves, "Pos");
            Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "banner", 101, 20));
            shelves.EndFrame();
        }
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "Pos"));
        // The font was rebuilt: "Pos" may look different now, and is painted again.
        shelves.Clear();
        Assert.Equal(SpriteAnswer.Paint, Look(shelves, "Pos"));
        shelves.EndFrame();
        Assert.Equal(SpriteAnswer.Hit, Look(shelves, "Pos"));
        Assert.Equal(SpriteAnswer.DrawDirect, Look(shelves, "banner", 101, 20));
    }
}
