/*
 * Measures the geometry of a filled image instead of comparing vertices, so the checks hold
 * however the mesh is cut into triangles. Fill draws one image for a frame, maps its triangles
 * into a unit square through Unit, and returns the covered area and its centre. Cases lists the
 * settings with the expected numbers, and the theory compares them after rounding.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageFillTests : IDisposable
{
    readonly UIWorld ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>Area covered as a fraction of the rectangle, and the centre of the covered area in its unit square.</summary>
    (float area, Vector2 centre) Fill(FillMethod method, int origin, bool clockwise, float amount)
    {
        var image = ui.Add<Image>("Fill", Vector2.Zero, new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        ui.Frame();
        var list = ui.Canvas.DrawList!;
        float area = 0;
        var weighted = Vector2.Zero;
        // An amount of 0 yields no draw command; area and centre then stay zero, as the last case
        // expects.
        if (list.CommandCount > 0)
        {
            var cmd = list.Commands[0];
            for (var i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i += 3)
            {
                Vector2 a = Unit(list.Vertices[list.Indices[i]].Position), b = Unit(list.Vertices[list.Indices[i + 1]].Position), c = Unit(list.Vertices[list.Indices[i + 2]].Position);
                // Half the cross product of two edges is the triangle's area; the absolute value
                // makes the winding irrelevant.
                var t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
                area += t;
                // Weighting by area gives the true centre for unequal triangles. A strip from x 0
                // to 0.25 has two triangles centred at 0.083 and 0.167, which average to 0.125.
                weighted += (a + b + c) / 3 * t;
            }
        }
        return (MathF.Round(area, 3), area > 0 ? weighted / area : Vector2.Zero);
    }

    // The image covers screen (100, 100) to (300, 200).
    static Vector2 Unit(Vector2 p) => new((p.X - 100) / 200, (p.Y - 100) / 100);

    /// <summary>
    /// Area alone can't tell the side, so the centre does: Radial360 at 0.25 sits at x 0.25
    /// clockwise and 0.75 the other way. Radial90 at 0.5 covers half the square along a diagonal,
    /// and the triangle (0,0), (0,1), (1,1) has its centre at (1/3, 2/3).
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float, float, float> Cases => new()
    {
        // method, origin, clockwise, amount, area, centre x, centre y
        { FillMethod.Horizontal, 0, true, 0.25f, 0.25f, 0.125f, 0.5f },
        { FillMethod.Horizontal, 1, true, 0.25f, 0.25f, 0.875f, 0.5f },
        { FillMethod.Vertical, 1, true, 0.5f, 0.5f, 0.5f, 0.75f },
        { FillMethod.Radial360, 0, true, 0.25f, 0.25f, 0.25f, 0.25f },
        { FillMethod.Radial360, 0, false, 0.25f, 0.25f, 0.75f, 0.25f },
        { FillMethod.Radial360, 2, true, 0.5f, 0.5f, 0.75f, 0.5f },
        { FillMethod.Radial360, 0, true, 1f, 1f, 0.5f, 0.5f },
        { FillMethod.Radial180, 0, true, 0.5f, 0.5f, 0.25f, 0.5f },
        { FillMethod.Radial90, 0, true, 0.5f, 0.5f, 0.333f, 0.667f },
        { FillMethod.Radial90, 0, true, 0f, 0f, 0f, 0f },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_filled_image_covers_the_part_its_method_origin_and_amount_name(
        FillMethod method, int origin, bool clockwise, float amount, float area, float x, float y)
    {
        var (covered, centre) = Fill(method, origin, clockwise, amount);
        Assert.Equal(area, covered);
        // The centre is compared to two decimals only, which lets 0.333 stand for a third.
        Assert.Equal(x, MathF.Round(centre.X, 3), 2);
        Assert.Equal(y, MathF.Round(centre.Y, 3), 2);
    }
}
