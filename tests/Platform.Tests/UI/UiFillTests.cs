/*
 * Checks the shape and colour of what images draw by measuring the triangles in the draw list.
 * Make builds a rig with one 200 by 100 image, BuildDrawList turns the scene into vertices, and
 * Measure reduces those to a covered area and a bounding box. Comparing both catches parts that
 * are missing, misplaced or drawn twice. A test that changes an image afterwards must call
 * BuildDrawList again before it measures.
 */
using System.Numerics;
using Platform.Maths;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiFillTests
{
    /// <summary>
    /// setup runs after the defaults, so it can override the Filled type and the placement made
    /// here. The caller owns the returned rig and has to dispose it.
    /// </summary>
    private static (UiRig rig, Image image) Make(Action<Image> setup)
    {
        var rig = new UiRig(1920, 1080);
        Image image = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            image = UiBuilder.CreateImage(canvas.Transform, Color.White);
            image.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            image.Type = ImageType.Filled;
            setup(image);
        });
        return (rig, image);
    }

    /// <summary>
    /// The area is a sum over triangles, so an overlap counts twice, which the bounds alone would
    /// not show.
    /// </summary>
    private static (float area, Rect bounds) Measure(UiDrawList list)
    {
        var v = list.Vertices;
        float area = 0;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The vertices are read as a plain triangle list, three in a row for each triangle.
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // the winding order irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        foreach (var p in v)
        {
            x0 = MathF.Min(x0, p.Position.X); y0 = MathF.Min(y0, p.Position.Y);
            x1 = MathF.Max(x1, p.Position.X); y1 = MathF.Max(y1, p.Position.Y);
        }
        // Without vertices the limits still hold their float extremes, so an empty list gets a
        // default rectangle instead.
        return (area, v.Length == 0 ? default : Rect.MinMax(x0, y0, x1, y1));
    }

    /// <summary>
    /// From the right at 0.25, the strip is 50 wide and ends at x 300, so it starts at 250. From
    /// the top at 0.3, it is 30 high and ends at y 200, so it starts at 170.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, float, float, float, float> LinearCases => new()
    {
        // method, origin, amount, expected bounds x, y, width, height (image at 100,100 size 200x100)
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 100, 50, 100 },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250, 100, 50, 100 },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.3f, 100, 100, 200, 30 },
        { FillMethod.Vertical, FillOrigin.Top, 0.3f, 100, 170, 200, 30 },
        { FillMethod.Horizontal, FillOrigin.Left, 1f, 100, 100, 200, 100 },
    };

    [Theory]
    [MemberData(nameof(LinearCases))]
    public void Linear_fills_cover_the_filled_part_from_their_origin(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h)
    {
        var (rig, image) = Make(i => { i.FillMethod = method; i.FillOrigin = origin; i.FillAmount = amount; });
        using var _ = rig;
        var (area, bounds) = Measure(rig.Ui.BuildDrawList());
        Assert.Equal(w * h, area, 1);
        Assert.Equal(x, bounds.x, 2);
        Assert.Equal(y, bounds.y, 2);
        Assert.Equal(w, bounds.width, 2);
        Assert.Equal(h, bounds.height, 2);
        // Texture coordinates follow the cut (v runs downward).
        var uv = rig.Ui.DrawList.Vertices.ToArray().Select(v => v.Uv).ToArray();
        // From the right at 0.25, u must run from (250 - 100) / 200 = 0.75 to 1: the texture is
        // cut along with the shape, not squeezed into the strip.
        Assert.Equal((x - 100) / 200f, uv.Min(u => u.X), 3);
        Assert.Equal((x - 100 + w) / 200f, uv.Max(u => u.X), 3);
        // A fill from the bottom at 0.3 has its upper edge at v = 1 - 0.3 = 0.7.
        Assert.Equal(1f - (y - 100 + h) / 100f, uv.Min(u => u.Y), 3);
    }

    /// <summary>
    /// The sweep turns about the image's centre. At 0.375, or 135°, the first quadrant gives 5000
    /// and the second gives 5000 less an unreached triangle of 50 * 50 / 2 = 1250, in all 8750.
    /// </summary>
    [Theory]
    // 200x100 image swept clockwise from the middle of its top edge; areas worked out by hand.
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 1250f)]   // 45°: the ray meets the top edge at x = +50
    [InlineData(0.25f, 5000f)]    // the top-right quadrant
    [InlineData(0.375f, 8750f)]   // plus the right edge's lower half and a triangle of the bottom edge
    [InlineData(0.5f, 10000f)]
    [InlineData(0.75f, 15000f)]
    [InlineData(1f, 20000f)]
    [InlineData(7f, 20000f)]          // clamped
    [InlineData(float.NaN, 0f)]       // reads as empty
    public void Radial_fill_covers_the_swept_part_of_the_rectangle(float amount, float expectedArea)
    {
        // The direction is left unset because these areas come out the same either way round.
        var (rig, _) = Make(i => { i.FillMethod = FillMethod.Radial; i.FillOrigin = FillOrigin.Top; i.FillAmount = amount; });
        using var __ = rig;
        var (area, _) = Measure(rig.Ui.BuildDrawList());
        Assert.Equal(expectedArea, area, 0);
    }

    [Fact]
    public void Radial_fill_from_the_top_clockwise_covers_the_right_half_first()
    {
        var (rig, _) = Make(i => { i.FillMethod = FillMethod.Radial; i.FillOrigin = FillOrigin.Top; i.FillAmount = 0.5f; i.FillClockwise = true; });
        using var __ = rig;
        var (area, bounds) = Measure(rig.Ui.BuildDrawList());
        Assert.Equal(10000f, area, 1);
        Assert.Equal(200f, bounds.x, 2);      // the right half: x from 200 to 300
        Assert.Equal(100f, bounds.width, 2);
    }

    [Fact]
    public void Radial_quarter_of_a_square_is_a_quarter_of_its_area_and_grows_steadily()
    {
        using var rig = new UiRig(1920, 1080);
        Image image = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            image = UiBuilder.CreateImage(canvas.Transform, Color.White);
            image.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial;
            image.FillOrigin = FillOrigin.Left;
            image.FillClockwise = false;
        });
        // Starts below zero so that the empty fill at k = 0 also passes the strict comparison.
        float previous = -1;
        for (int k = 0; k <= 8; k++)
        {
            image.FillAmount = k / 8f;
            var (area, _) = Measure(rig.Ui.BuildDrawList());
            // Even steps are whole quarters and must give 0, 2500, 5000, 7500 and 10000; odd steps
            // only have to grow.
            if (k % 2 == 0) Assert.Equal(k / 8f * 10000f, area, 1);
            Assert.True(area > previous);
            previous = area;
        }
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var (rig, image) = Make(i =>
        {
            i.Type = ImageType.Simple;
            // A square sprite of 10 by 10 pixels with four bytes each. Fitted into 200 by 100 it
            // is limited by the height and is drawn 100 by 100.
            i.Sprite = new Sprite(10, 10, new byte[400]);
            i.PreserveAspect = true;
            i.Rect.Pivot = new Vector2(0.5f, 0.5f);
        });
        using var _ = rig;
        var (area, bounds) = Measure(rig.Ui.BuildDrawList());
        Assert.Equal(100f * 100f, area, 1);
        Assert.Equal(100f, bounds.width, 2);
        // The drawn square is centred, so it starts 50 to the left of the middle. The middle is
        // read from ScreenRect because setup changes the pivot after the rectangle was placed.
        Assert.Equal(image.Rect.ScreenRect.Center.X - 50f, bounds.x, 2);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_the_drawn_colour_and_hidden_parts_draw_nothing()
    {
        using var rig = new UiRig(1920, 1080);
        Image inner = null!, hidden = null!;
        CanvasGroup outer = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            var panel = UiBuilder.CreatePanel(canvas.Transform);
            outer = panel.SceneObject.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            inner = UiBuilder.CreateImage(panel.Transform, new Color(1, 0, 0, 0.8f));
            inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            hidden = UiBuilder.CreateImage(panel.Transform, Color.Blue);
            hidden.SceneObject.SetActive(false);
        });
        rig.Ui.BuildDrawList();
        // The image's own 0.8 times 0.5 from each of the two nested groups gives 0.2.
        Assert.Equal(0.2f, inner.DrawColor.a, 4);
        Assert.False(hidden.IsVisible);
        outer.Alpha = 0f;
        // An outer alpha of 0 brings the product to 0 for what lies beneath it, and such parts add
        // no draw command at all.
        Assert.Empty(rig.Ui.BuildDrawList().Commands);
    }
}
