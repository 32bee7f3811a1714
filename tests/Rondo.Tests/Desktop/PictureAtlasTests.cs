using Rondo.Engine.Raylib;

namespace Rondo.Tests.Desktop;

/// <summary>The picture atlas's bookkeeping: what it makes, when, and where (no window needed).</summary>
public sealed class PictureAtlasTests
{
    private static PictureKey Key(string name, int size = 40, int version = 1) => new(name, version, PictureKind.Sprite, size * 8, size * 8, 0, 0);

    /// <summary>Asks for a picture as a frame would; true when it was queued, then paints the queue as the next frame does.</summary>
    private static bool Ask(PictureAtlas atlas, PictureKey key, int size = 40)
    {
        if (atlas.Find(key, out _))
        {
            return false;
        }

        atlas.TryGet(key, size, size, out var region, out bool queued);
        if (queued)
        {
            atlas.Queue(new PictureAtlas.Pending(key, region, null, default, 0));
        }

        return queued;
    }

    private static void NextFrame(PictureAtlas atlas)
    {
        atlas.EndPass();
        atlas.NextFrame();
    }

    [Fact]
    public void A_picture_is_made_once_it_is_asked_for_two_frames_running_and_kept_after()
    {
        var atlas = new PictureAtlas(1024);
        var key = Key("icon_coin");

        Assert.False(Ask(atlas, key));
        NextFrame(atlas);
        Assert.True(Ask(atlas, key));
        NextFrame(atlas);

        Assert.True(atlas.Find(key, out var region));
        Assert.Equal(40, region.Width);
        Assert.False(Ask(atlas, key));
        Assert.Equal(1, atlas.Count);
    }

    [Fact]
    public void A_sprite_whose_size_or_drawing_changes_every_frame_stays_vector()
    {
        var atlas = new PictureAtlas(1024);
        for (int frame = 0; frame < 30; frame++)
        {
            Assert.False(Ask(atlas, Key("button", size: 40 + frame)));
            Assert.False(Ask(atlas, Key("badge", version: frame)));
            NextFrame(atlas);
        }

        Assert.Equal(0, atlas.Count);
    }

    [Fact]
    public void Pictures_never_overlap_each_other_or_the_white_block_and_a_full_atlas_starts_again()
    {
        var atlas = new PictureAtlas(128);
        var keys = Enumerable.Range(0, 16).Select(i => Key("p" + i, size: 30)).ToList();
        foreach (var key in keys)
        {
            Ask(atlas, key, 30);
        }

        NextFrame(atlas);
        var made = new List<AtlasRegion>();
        foreach (var key in keys)
        {
            if (Ask(atlas, key, 30))
            {
                made.Add(atlas.Waiting[^1].Region);
            }
        }

        // 128² holds fifteen 30-texel pictures with their gaps (three beside the white block, then rows of four); the sixteenth empties it and starts again.
        Assert.Equal(16, made.Count);
        Assert.Single(atlas.Waiting);
        var kept = made.Take(15).ToList();
        for (int i = 0; i < kept.Count; i++)
        {
            var r = kept[i];
            Assert.False(r.X < 4 && r.Y < 4, $"{r} covers the white block.");
            Assert.True(r.X + r.Width <= 128 && r.Y + r.Height <= 128, $"{r} leaves the atlas.");
            for (int j = i + 1; j < kept.Count; j++)
            {
                var o = kept[j];
                bool overlap = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlap, $"{r} overlaps {o}.");
            }
        }
    }

    [Fact]
    public void Small_pictures_fill_the_room_beside_a_tall_one_instead_of_starting_the_atlas_again()
    {
        // A 256² atlas: a picture nearly as tall as the atlas, then thirty 28-texel squares; they all fit in
        // the room to its right (four across, eight up), where rows as tall as the tall picture would not.
        var atlas = new PictureAtlas(256, 256);
        var tall = new PictureKey("tall", 1, PictureKind.Sprite, 120 * 8, 240 * 8, 0, 0);
        var squares = Enumerable.Range(0, 30).Select(i => Key("s" + i, size: 28)).ToList();
        var regions = new List<AtlasRegion>();
        for (int frame = 0; frame < 2; frame++)
        {
            atlas.TryGet(tall, 120, 240, out var region, out bool queued);
            if (queued)
            {
                atlas.Queue(new PictureAtlas.Pending(tall, region, null, default, 0));
                regions.Add(region);
            }

            foreach (var key in squares)
            {
                if (Ask(atlas, key, 28))
                {
                    regions.Add(atlas.Waiting[^1].Region);
                }
            }

            NextFrame(atlas);
        }

        Assert.Equal(0, atlas.Restarts);
        Assert.Equal(31, atlas.Count);
        Assert.Equal(256, atlas.Width);
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 256 && r.Y + r.Height <= 256, $"{r} leaves the atlas.");
            Assert.False(r.X < 4 && r.Y < 4, $"{r} covers the white block.");
            for (int j = i + 1; j < regions.Count; j++)
            {
                var o = regions[j];
                bool overlap = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlap, $"{r} overlaps {o}.");
            }
        }
    }
}
