using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class FrameDiffTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    // Glyphs 20 px wide per character at any size, one size high: enough to place a text's bounds.
    private static readonly Func<string, float, bool, CanvasBox> Cover = (text, size, _) => new CanvasBox(0f, 0f, text.Length * 20f, size);

    private static readonly Sprite Gun = new("gun", "<svg/>", 100, 50);

    [Fact]
    public void A_frame_that_draws_the_same_needs_nothing_drawn_even_with_texts_built_anew()
    {
        var before = Frame(list => Screen(list, score: "12"));
        var after = Frame(list => Screen(list, score: string.Concat("1", "2"))); // equal text, another string

        Assert.Equal(RedrawKind.None, Find(before, after, out _));
    }

    [Fact]
    public void A_changed_label_is_redrawn_in_its_own_box_covering_old_and_new_text()
    {
        var before = Frame(list => Screen(list, score: "9"));
        var after = Frame(list => Screen(list, score: "10"));

        Assert.Equal(RedrawKind.Part, Find(before, after, out var boxes));
        var box = Assert.Single(boxes);

        // The score label sits at (100, 100), 40 px high: the longer text's glyphs and the edge margin are inside.
        Assert.True(box.MinX <= 100 - FrameDiff.EdgeMargin && box.MaxX >= 100 + 40 + FrameDiff.EdgeMargin, $"box {box} spans the text");
        Assert.True(box.MinY <= 100 - FrameDiff.EdgeMargin && box.MaxY >= 140 + FrameDiff.EdgeMargin, $"box {box} spans the line");
        Assert.True(box.Area < 0.02f * Canvas.X * Canvas.Y, "and little else");
    }

    [Fact]
    public void Changes_far_apart_are_redrawn_as_separate_boxes()
    {
        var before = Frame(list => Screen(list, score: "1", gunAt: new Vector2(500, 1500)));
        var after = Frame(list => Screen(list, score: "2", gunAt: new Vector2(510, 1500)));

        Assert.Equal(RedrawKind.Part, Find(before, after, out var boxes));
        Assert.Equal(2, boxes.Length);

        // The moved picture's box covers where it was and where it is now.
        var gun = boxes.Single(b => b.MinY > 1000);
        Assert.True(gun.MinX <= 500 && gun.MaxX >= 610 && gun.MinY <= 1500 && gun.MaxY >= 1550, $"box {gun}");
    }

    [Fact]
    public void An_added_command_redraws_what_lies_between_the_frames_shared_ends()
    {
        var before = Frame(list => Screen(list, score: "1"));
        var after = Frame(list =>
        {
            Screen(list, score: "1");
            Rect(list, new Vector2(300, 800), new Vector2(200, 100)); // a new popup panel on top
        });

        Assert.Equal(RedrawKind.Part, Find(before, after, out var boxes));
        var box = Assert.Single(boxes);
        Assert.True(box.MinX <= 300 && box.MaxX >= 500 && box.MinY <= 800 && box.MaxY >= 900, $"box {box}");
    }

    [Theory]
    [InlineData("clip", "Full")] // clipping reaches everything inside it
    [InlineData("big", "Full")] // more than half the canvas changed
    [InlineData("offCanvas", "None")] // the letterbox bars hide it
    public void Some_changes_redraw_everything_or_nothing(string change, string expected)
    {
        var before = Frame(list => Screen(list, score: "1"));
        var after = Frame(list =>
        {
            Screen(list, score: "1");
            switch (change)
            {
                case "clip":
                    ref var clip = ref list.Add();
                    clip.Kind = DrawCommandKind.ClipBegin;
                    clip.Quad = new DrawQuad(new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero, 0f);
                    list.Add().Kind = DrawCommandKind.ClipEnd;
                    break;
                case "big":
                    Rect(list, new Vector2(0, 0), new Vector2(1080, 1200));
                    break;
                case "offCanvas":
                    Rect(list, new Vector2(1200, 0), new Vector2(100, 100));
                    break;
            }
        });

        Assert.Equal(Enum.Parse<RedrawKind>(expected), Find(before, after, out _));
    }

    // A wide bar and a small square crossing its end: one box round both would take in the empty
    // corner beside them, so they stay two. A square moved over itself becomes one box.
    [Theory]
    [InlineData(960f, 20f, 2)]
    [InlineData(30f, 30f, 1)]
    public void Overlapping_changes_share_a_box_only_where_it_draws_no_more(float barWidth, float squareAt, int expected)
    {
        DrawList Draw(byte shade) => Frame(list =>
        {
            Rect(list, Vector2.Zero, Canvas);
            Rect(list, new Vector2(20, 600), new Vector2(barWidth, 40), alpha: shade);
            Rect(list, new Vector2(squareAt, 560), new Vector2(120, 120), alpha: shade);
        });

        Assert.Equal(RedrawKind.Part, Find(Draw(100), Draw(200), out var boxes));
        Assert.Equal(expected, boxes.Length);
    }

    [Fact]
    public void Many_separate_changes_merge_into_at_most_the_allowed_number_of_boxes()
    {
        // More changes than boxes, in a grid of squares that each move a little.
        const int Changes = FrameDiff.MaxBoxes + 4;
        static Vector2 At(int i) => new(20 + (i % 5 * 200), 20 + (i / 5 * 150));
        var before = Frame(list =>
        {
            for (var i = 0; i < Changes; i++)
            {
                Rect(list, At(i), new Vector2(30, 30));
            }
        });
        var after = Frame(list =>
        {
            for (var i = 0; i < Changes; i++)
            {
                Rect(list, At(i) + new Vector2(5, 0), new Vector2(30, 30));
            }
        });

        Assert.Equal(RedrawKind.Part, Find(before, after, out var boxes));
        Assert.InRange(boxes.Length, 1, FrameDiff.MaxBoxes);

        // Every change is inside some box.
        for (var i = 0; i < Changes; i++)
        {
            var moved = new CanvasBox(At(i).X, At(i).Y, At(i).X + 35, At(i).Y + 30);
            Assert.Contains(boxes, b => b.MinX <= moved.MinX && b.MinY <= moved.MinY && b.MaxX >= moved.MaxX && b.MaxY >= moved.MaxY);
        }
    }

    [Theory]
    [InlineData("opaque", "None")] // an open popup over a ticking label: its panel paints over it
    [InlineData("translucent", "Part")] // a dimming layer lets the change show through
    [InlineData("partly", "Part")] // the change reaches past the panel's edge: that strip is drawn
    [InlineData("corner", "Part")] // under a rounded corner, which lets the screen show
    [InlineData("clipped", "Part")] // a panel inside a clip may not be drawn where the change is
    [InlineData("changedPanel", "Part")] // a panel that itself changed is not drawn alike by both frames
    public void A_change_under_an_opaque_panel_both_frames_draw_later_needs_nothing_drawn(string panel, string expected)
    {
        DrawList Draw(string score) => Frame(list =>
        {
            Screen(list, score: score); // the score label at (100, 100)
            var (topLeft, size, radius, alpha) = panel switch
            {
                "partly" => (new Vector2(110, 0), new Vector2(900, 900), 0f, (byte)255),
                "corner" => (new Vector2(80, 80), new Vector2(900, 900), 60f, (byte)255),
                "translucent" => (new Vector2(0, 0), new Vector2(900, 900), 0f, (byte)190),
                _ => (new Vector2(0, 0), new Vector2(900, 900), 30f, (byte)255),
            };
            if (panel == "clipped")
            {
                ref var clip = ref list.Add();
                clip.Kind = DrawCommandKind.ClipBegin;
                clip.Quad = new DrawQuad(new Vector2(500, 500), new Vector2(100, 100), Vector2.Zero, 0f);
            }

            Rect(list, topLeft, size, radius, alpha, width: panel == "changedPanel" && score == "2" ? 1 : 0);
            if (panel == "clipped")
            {
                list.Add().Kind = DrawCommandKind.ClipEnd;
            }
        });

        Assert.Equal(Enum.Parse<RedrawKind>(expected), Find(Draw("1"), Draw("2"), out var boxes));
        if (panel == "partly")
        {
            // Only what lies left of the panel (at x 110, less its soft edge) is drawn again.
            Assert.True(Assert.Single(boxes).MaxX <= 110 + FrameDiff.EdgeMargin, $"box {boxes[0]}");
        }
    }

    [Theory]
    [InlineData(0, 0, 100, 100, 0, 0, 100, 100)] // all of it covered: empty
    [InlineData(50, -10, 200, 110, 0, 0, 50, 100)] // the right part covered: the left is left
    [InlineData(-10, -10, 40, 110, 40, 0, 100, 100)] // the left part covered
    [InlineData(-10, 60, 110, 200, 0, 0, 100, 60)] // the bottom covered
    [InlineData(20, 20, 80, 80, 0, 0, 100, 100)] // a hole in the middle: the box stays whole
    [InlineData(200, 200, 300, 300, 0, 0, 100, 100)] // apart: unchanged
    public void A_box_less_a_cover_keeps_what_the_cover_does_not_take(float cx0, float cy0, float cx1, float cy1, float x0, float y0, float x1, float y1)
    {
        var left = new CanvasBox(0, 0, 100, 100).Less(new CanvasBox(cx0, cy0, cx1, cy1));

        if (cx0 <= 0 && cy0 <= 0 && cx1 >= 100 && cy1 >= 100)
        {
            Assert.True(left.IsEmpty);
            return;
        }

        Assert.Equal(new CanvasBox(x0, y0, x1, y1), left);
    }

    [Fact]
    public void A_turned_quad_is_bounded_by_its_turned_corners()
    {
        // A 100 × 20 bar turned a quarter about its centre stands 20 wide and 100 tall.
        var quad = new DrawQuad(new Vector2(500, 500), new Vector2(100, 20), new Vector2(50, 10), 90f);

        var box = FrameDiff.QuadBox(quad);

        Assert.Equal(490, box.MinX, 2);
        Assert.Equal(510, box.MaxX, 2);
        Assert.Equal(450, box.MinY, 2);
        Assert.Equal(550, box.MaxY, 2);
    }

    [Fact]
    public void Pixels_covering_a_box_include_every_partly_touched_pixel_and_stay_in_the_window()
    {
        var view = new Kadrel.Engine.Raylib.CanvasViewport(0.5f, new Vector2(10, 0), new Vector2(540, 960), new Vector2(560, 960));

        var inside = PixelRect.Covering(new CanvasBox(101, 201, 151, 251), view, 560, 960);
        var edge = PixelRect.Covering(new CanvasBox(-50, 1900, 40, 1990), view, 560, 960);

        Assert.Equal(new PixelRect(60, 100, 26, 26), inside); // 60.5 .. 85.5 → 60 .. 86
        Assert.Equal(new PixelRect(0, 950, 30, 10), edge);
    }

    private static RedrawKind Find(DrawList before, DrawList after, out CanvasBox[] boxes)
    {
        var room = new CanvasBox[FrameDiff.MaxBoxes];
        var kind = FrameDiff.Find(before, after, Cover, Canvas, 0.5f, room, out var count);
        boxes = room[..count];
        return kind;
    }

    private static DrawList Frame(Action<DrawList> draw)
    {
        var list = new DrawList();
        draw(list);
        return list;
    }

    /// <summary>A small screen: a full-canvas background, a card, a score label and a picture.</summary>
    private static void Screen(DrawList list, string score, Vector2? gunAt = null)
    {
        Rect(list, Vector2.Zero, Canvas);
        Rect(list, new Vector2(60, 60), new Vector2(400, 200), radius: 24);
        ref var text = ref list.Add();
        text.Kind = DrawCommandKind.Text;
        text.Quad = new DrawQuad(new Vector2(100, 100), Vector2.Zero, Vector2.Zero, 0f);
        text.Size = 40;
        text.Color = Color.White;
        text.Text = score;
        ref var gun = ref list.Add();
        gun.Kind = DrawCommandKind.Sprite;
        gun.Quad = new DrawQuad(gunAt ?? new Vector2(500, 1500), new Vector2(100, 50), Vector2.Zero, 0f);
        gun.Color = Color.White;
        gun.Sprite = Gun;
    }

    private static void Rect(DrawList list, Vector2 topLeft, Vector2 size, float radius = 0f, byte alpha = 255, float width = 0f)
    {
        ref var c = ref list.Add();
        c.Kind = DrawCommandKind.Rect;
        c.Quad = new DrawQuad(topLeft, size + new Vector2(width, 0), Vector2.Zero, 0f);
        c.Color = new Color(30, 40, 60, alpha);
        c.Size = radius;
    }
}
