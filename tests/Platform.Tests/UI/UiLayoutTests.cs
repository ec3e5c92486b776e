/*
 * Checks where UI rectangles and text land on screen when a canvas is scaled from a 1920x1080
 * reference. The scene tests declare their elements in a callback given to UiRig.Build, which also
 * runs one frame, and then compare ScreenRect or the glyphs of the draw list with positions worked
 * out by hand. Screen coordinates start at the lower left with y growing upward, so a top edge has
 * the larger y. Expected pixels are canvas units times the canvas scale.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Compares edge by edge, so a failure shows which number is off. The last argument is a count
    /// of decimal places, which absorbs float error from scales such as 2/3.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// All three sizes are 16:9, like the reference, so the width and height ratios agree
    /// (1280/1920 = 720/1080 = 2/3) and the match weight cannot change the result. Uneven ratios
    /// are covered by Scale_follows_match_width_or_height.
    /// </summary>
    public static TheoryData<float, float, float> Screens => new()
    {
        // width, height, expected scale for a 1920x1080 reference matched half way
        { 1920, 1080, 1f },
        { 1280, 720, 2f / 3f },
        { 3840, 2160, 2f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_and_pivots_place_elements_at_each_screen_size(float w, float h, float s)
    {
        using var rig = new UiRig(w, h);
        // The variables are filled inside the callback, which has run by the time Build returns;
        // null! only quiets the compiler until then.
        UiRect corner = null!, stretched = null!, centred = null!, child = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // Top-right corner, pivot at its own top-right, 20 units in.
            corner = UiBuilder.CreateRect("Corner", canvas.Transform)
                .Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
            // Full width strip along the bottom, inset 10 at the sides, 60 high.
            stretched = UiBuilder.CreateRect("Strip", canvas.Transform)
                .Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(-20, 60));
            // With the pivot at (0, 0), the offset of 10 places the lower-left corner, not the
            // middle, relative to the canvas centre.
            centred = UiBuilder.CreateRect("Centre", canvas.Transform)
                .Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(10, 10), new Vector2(40, 30));
            // A child anchored to the left half of the strip.
            child = UiBuilder.CreateRect("Half", stretched.Transform)
                .Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        });

        // Anchor and pivot are both the top-right corner, so the right edge sits 20 units in and
        // the left edge 20 + 200 = 220 units in. At 1280x720 that is x 1133.33 to 1266.67.
        AssertRect(Rect.MinMax(w - 220 * s, h - 120 * s, w - 20 * s, h - 20 * s), corner.ScreenRect);
        // On a stretched axis the size is added to the anchored span: 1920 - 20 = 1900 units, and
        // the centred pivot splits the missing 20 into 10 per side.
        AssertRect(new Rect(10 * s, 0, w - 20 * s, 60 * s), stretched.ScreenRect);
        AssertRect(new Rect(w / 2 + 10 * s, h / 2 + 10 * s, 40 * s, 30 * s), centred.ScreenRect);
        // Zero size over anchors 0 to 0.5 gives exactly half of the strip, measured from the
        // strip's own left edge and not from the screen's.
        AssertRect(new Rect(10 * s, 0, (w - 20 * s) / 2, 60 * s), child.ScreenRect);
        // ScreenPosition is the pivot point, here the top-right corner, rather than the
        // rectangle's lower left.
        Assert.Equal(w - 20 * s, corner.ScreenPosition.X, 2);
        Assert.Equal(h - 20 * s, corner.ScreenPosition.Y, 2);
    }

    [Fact]
    public void Resizing_the_screen_lays_out_again()
    {
        using var rig = new UiRig(1920, 1080);
        UiRect corner = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            corner = UiBuilder.CreateRect("Corner", canvas.Transform).Set(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));
        });
        // The scene is not built again: the same element must move from scale 1 to 2/3, so its 100
        // units become 66.67 pixels, still touching the top-right corner.
        rig.Resize(1280, 720);
        AssertRect(Rect.MinMax(1280 - 100 * 2f / 3f, 720 - 100 * 2f / 3f, 1280, 720), corner.ScreenRect);
    }

    [Theory]
    [InlineData(1000, 1000, 0f, 1000f / 1920f)]   // width matched
    [InlineData(1000, 1000, 1f, 1000f / 1080f)]   // height matched
    [InlineData(960, 1080, 0.5f, 0.70710678f)]    // half way in log space: sqrt(0.5 * 1)
    public void Scale_follows_match_width_or_height(float w, float h, float match, float expected)
    {
        // The scale depends only on the canvas settings and the size passed in, so no engine or
        // scene is needed.
        var canvas = new Canvas { ReferenceResolution = new Vector2(1920, 1080), MatchWidthOrHeight = match };
        Assert.Equal(expected, canvas.ComputeScale(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Constant_pixel_size_keeps_the_scale_factor()
    {
        using var rig = new UiRig(1280, 720);
        UiRect box = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // Set inside the build callback, so the first layout already uses this mode.
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            canvas.ScaleFactor = 2f;
            box = UiBuilder.CreateRect("Box", canvas.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 20));
        });
        // The reference resolution would give 2/3 on this screen; the fixed factor of 2 must win,
        // turning offset 5 into 10 and size 10x20 into 20x40.
        AssertRect(new Rect(10, 10, 20, 40), box.ScreenRect);
    }

    [Fact]
    public void Rotation_and_scale_of_a_parent_carry_to_children_and_hit_tests()
    {
        using var rig = new UiRig(1920, 1080);
        UiRect bar = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            var pivot = UiBuilder.CreateRect("Pivot", canvas.Transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
            pivot.RotationZ = 90f;
            pivot.Transform.LocalScale = new Vector3(2, 2, 1);
            // A bar pointing right from the pivot's centre: after turning 90° it points up, twice as long.
            bar = UiBuilder.CreateRect("Bar", pivot.Transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0.5f), Vector2.Zero, new Vector2(100, 4));
        });
        // Before turning, the bar covers x 0 to 100 and y -2 to 2 around the pivot at (960, 540).
        // Doubled and turned, it covers x 956 to 964 and y 540 to 740, and ScreenRect is the
        // upright box around that.
        var r = bar.ScreenRect;
        Assert.Equal(960 - 4, r.x, 2);
        Assert.Equal(540, r.y, 2);
        Assert.Equal(8, r.width, 2);
        Assert.Equal(200, r.height, 2);
        Assert.True(bar.ContainsScreenPoint(new Vector2(960, 700)));
        // This point would lie inside the bar if it were scaled but not turned (x 960 to 1160, y
        // 536 to 544), so the hit test has to honour the rotation.
        Assert.False(bar.ContainsScreenPoint(new Vector2(1050, 542)));
    }

    [Fact]
    public void Layout_group_stacks_children_and_fits_its_height()
    {
        using var rig = new UiRig(1920, 1080);
        UiRect content = null!;
        var items = new List<UiRect>();
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // Anchor and pivot at the top left keep the top edge fixed while the height, given as
            // 0, grows downward to fit the children.
            content = UiBuilder.CreateRect("Content", canvas.Transform).Set(new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new Vector2(300, 0));
            var group = content.SceneObject.AddComponent<LayoutGroup>();
            group.Spacing = 10; group.PaddingTop = 5; group.PaddingBottom = 5; group.PaddingLeft = 8; group.PaddingRight = 8;
            group.FitContent = true;
            foreach (float h in new[] { 40f, 60f, 20f })
            {
                var item = UiBuilder.CreateRect("Item", content.Transform);
                // The width is left at 0 because the group sets it: 300 - 8 - 8 = 284.
                item.SizeDelta = new Vector2(0, h);
                items.Add(item);
            }
            // An inactive child must give up its gap as well as its height; counting it would make
            // the content 150 high instead of 80.
            items[1].SceneObject.SetActive(false);
        });
        Assert.Equal(5 + 40 + 10 + 20 + 5, content.Height, 3);
        AssertRect(new Rect(8, 1080 - 5 - 40, 284, 40), items[0].ScreenRect);
        // The third item follows the first directly: its bottom is 1080 - 5 - 40 - 10 - 20 = 1005.
        AssertRect(new Rect(8, 1080 - 5 - 40 - 10 - 20, 284, 20), items[2].ScreenRect);
    }

    [Theory]
    // Box 200x100 at (100, 100); "abc" is 36 wide with the headless metrics at size 20 (cell 20 high).
    [InlineData(TextAnchor.UpperLeft, 100f, 200f)]
    [InlineData(TextAnchor.MiddleCenter, 182f, 160f)]
    [InlineData(TextAnchor.LowerRight, 264f, 120f)]
    public void Text_aligns_its_block_inside_the_rectangle(TextAnchor alignment, float firstX, float top)
    {
        using var rig = new UiRig(1920, 1080);
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            var text = UiBuilder.CreateText(canvas.Transform, "abc", 20, alignment, Platform.Maths.Color.White);
            text.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        });
        var glyphs = rig.Ui.BuildDrawList().Glyphs;
        Assert.Equal(3, glyphs.Length);
        // A glyph position is its left edge and top. Centred, the text starts at 100 + (200 - 36)
        // / 2 = 182 and its top is 150 + 20 / 2 = 160; at the lower right they are 300 - 36 = 264
        // and 100 + 20 = 120.
        Assert.Equal(firstX, glyphs[0].Position.X, 2);
        Assert.Equal(top, glyphs[0].Position.Y, 2);
        Assert.Equal(20, rig.Ui.DrawList.Commands[0].FontPixelSize);
    }

    [Fact]
    public void Text_is_laid_out_at_the_pixel_size_it_is_drawn_at()
    {
        using var rig = new UiRig(1280, 720);
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            UiBuilder.CreateText(canvas.Transform, "Speed", 36, TextAnchor.MiddleLeft, Platform.Maths.Color.White);
        });
        // The canvas scale here is 2/3, so size 36 is laid out with a 24 pixel font instead of
        // being laid out at 36 and shrunk.
        Assert.Equal(24, rig.Ui.BuildDrawList().Commands[0].FontPixelSize);
    }

    [Fact]
    public void Wrapped_text_breaks_at_spaces_within_the_width()
    {
        using var rig = new UiRig(1920, 1080);
        Text text = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // Headless metrics at size 20: glyphs 12 wide, spaces 6; the box is 130 wide.
            text = UiBuilder.CreateText(canvas.Transform, "aaaa bbbb cccc\r\ndd", 20, TextAnchor.UpperLeft, Platform.Maths.Color.White);
            text.Rect.SizeDelta = new Vector2(130, 200);
            text.Wrap = true;
        });
        var list = rig.Ui.BuildDrawList();
        // Lines are 24 apart, so three lines make 72. The \r\n pair must count as one break, or
        // there would be a fourth, empty line.
        Assert.Equal(3 * 24f, text.PreferredSize.Y, 2);            // "aaaa bbbb", "cccc", "dd"
        var glyphs = list.Glyphs.ToArray();
        // Spaces and line breaks produce no glyphs: 4 + 4 + 4 + 2 = 14. Index 7 is therefore the
        // last b, 8 the first c and 12 the first d.
        Assert.Equal(14, glyphs.Length);
        float top = glyphs[0].Position.Y;
        Assert.Equal(top, glyphs[7].Position.Y, 2);                // "bbbb" on the first line (4*12 + 6 + 4*12 = 102)
        // Adding a space and "cccc" to the first line would need 102 + 6 + 48 = 156, more than the
        // 130 available.
        Assert.Equal(top - 24, glyphs[8].Position.Y, 2);           // "cccc" wraps
        Assert.Equal(top - 48, glyphs[12].Position.Y, 2);          // newline
    }

    [Fact]
    public void Text_set_from_characters_draws_them_and_reads_back_as_its_value()
    {
        using var rig = new UiRig(1920, 1080);
        Text text = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            text = UiBuilder.CreateText(canvas.Transform, "old", 20, TextAnchor.UpperLeft, Platform.Maths.Color.White);
            text.Rect.SizeDelta = new Vector2(400, 100);
        });
        Span<char> buffer = stackalloc char[64];
        "Speed 42".AsSpan().CopyTo(buffer);
        // Only the first 8 characters are passed, so the unused rest of the buffer must not reach
        // the text.
        text.SetValue(buffer[..8]);
        buffer.Fill('x'); // the text keeps its own copy
        // Seven glyphs for eight characters, as the space draws nothing.
        Assert.Equal(7, rig.Ui.BuildDrawList().Glyphs.Length);
        Assert.Equal("Speed 42", text.Value);
        // a longer text grows the buffer; a string set afterwards wins
        text.SetValue(new string('a', 100));
        Assert.Equal(100, rig.Ui.BuildDrawList().Glyphs.Length);
        text.Value = "ab";
        // Chars has to follow the string even though the text last held characters from SetValue.
        Assert.Equal("ab", text.Chars.ToString());
        Assert.Equal(2, rig.Ui.BuildDrawList().Glyphs.Length);
    }
}
