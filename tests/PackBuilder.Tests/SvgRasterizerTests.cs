/*
 * Rasterizes small SVG texts and checks size, placement, colour, error reports and repeatability.
 * Pixel checks decode the returned PNG with StbImageSharp rather than rely on the rasterizer's own
 * figures, and read single pixels through Pixel. Shapes and sample points are chosen away from
 * edges, so that anti-aliasing cannot blur the expected values.
 */
using PackBuilder.Textures;
using StbImageSharp;

namespace PackBuilder.Tests;

public sealed class SvgRasterizerTests
{
    private const string Ns = "xmlns=\"http://www.w3.org/2000/svg\"";

    /// <summary>
    /// A width of 12.25 units gives 24.5 pixels and must become 25, so halves round up; the default
    /// Math.Round would give 24.
    /// </summary>
    [Theory]
    // attributes of <svg>, expected pixel size
    [InlineData("viewBox=\"0 0 50 30\"", 100, 60)]
    [InlineData("viewBox=\"0,0,12.25,8\"", 25, 16)]                              // commas, fractions round
    [InlineData("width=\"30px\" height=\"20\"", 60, 40)]                          // plain size when there is no viewBox
    [InlineData("width=\"500\" height=\"500\" viewBox=\"0 0 10 20\"", 20, 40)]   // the viewBox wins over width/height
    [InlineData("viewBox=\"-5 -5 10 10\"", 20, 20)]
    public void Size_is_two_pixels_per_unit_of_the_viewBox(string attributes, int width, int height)
    {
        // The rectangle spans -100 to 900 on both axes and so covers each viewBox tested,
        // including the one starting at -5.
        var image = SvgRasterizer.Rasterize($"<svg {Ns} {attributes}><rect x=\"-100\" y=\"-100\" width=\"1000\" height=\"1000\" fill=\"#8e6fd8\"/></svg>");
        Assert.Equal((width, height), (image.Width, image.Height));
        var decoded = ImageResult.FromMemory(image.Png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.False(image.FullyTransparent);
    }

    [Theory]
    // a viewBox whose origin is not 0,0 and a rect filling its left half: the left pixels are filled, the right ones clear
    [InlineData("10 20 20 10", "<rect x=\"10\" y=\"20\" width=\"10\" height=\"10\" fill=\"#ef5350\"/>")]
    [InlineData("0 0 20 10", "<rect x=\"0\" y=\"0\" width=\"10\" height=\"10\" fill=\"#ef5350\"/>")]
    public void The_viewBox_maps_onto_the_whole_picture(string viewBox, string shape)
    {
        var image = SvgRasterizer.Rasterize($"<svg {Ns} viewBox=\"{viewBox}\">{shape}</svg>");
        var px = ImageResult.FromMemory(image.Png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((40, 20), (px.Width, px.Height));
        // Ten units are 20 pixels, so the filled half ends at x = 20. Samples at 18 and 22 sit
        // close to that edge on either side, and 2 and 38 near the outer ones.
        Assert.Equal(new byte[] { 0xef, 0x53, 0x50, 0xff }, Pixel(px, 2, 10));
        Assert.Equal(new byte[] { 0xef, 0x53, 0x50, 0xff }, Pixel(px, 18, 10));
        Assert.Equal(0, Pixel(px, 22, 10)[3]);
        Assert.Equal(0, Pixel(px, 38, 10)[3]);
    }

    [Fact]
    public void Soft_edges_keep_straight_alpha_colours()
    {
        // A half-transparent fill must come out as the same colour at half alpha, not darkened.
        var image = SvgRasterizer.Rasterize($"<svg {Ns} viewBox=\"0 0 4 4\"><rect width=\"4\" height=\"4\" fill=\"#4a90e2\" fill-opacity=\"0.5\"/></svg>");
        var px = Pixel(ImageResult.FromMemory(image.Png, ColorComponents.RedGreenBlueAlpha), 3, 3);
        // Half of 255 is 127.5, hence 126 to 129. A premultiplied result would show red near 37
        // instead of 0x4a, which is 74.
        Assert.InRange(px[3], 126, 129);
        Assert.InRange(px[0], 0x4a - 2, 0x4a + 2);
        Assert.InRange(px[1], 0x90 - 2, 0x90 + 2);
        Assert.InRange(px[2], 0xe2 - 2, 0xe2 + 2);
    }

    [Theory]
    // svg text, line expected (0 = none), message fragment
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\">\n<g>\n</svg>", 3, "does not parse")]
    [InlineData("", 0, "does not parse")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"\n  width=\"100%\" height=\"100%\"/>", 1, "not plain lengths")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 -3\"/>", 1, "has no size")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10\"/>", 1, "not four numbers")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 5000 10\"/>", 0, "too large")]
    public void Bad_art_is_refused_with_its_line(string svg, int line, string fragment)
    {
        var e = Assert.Throws<SvgRasterException>(() => SvgRasterizer.Rasterize(svg));
        // A null line means the error belongs to no particular line, written as 0 in the cases, as
        // for empty text or a picture that is too large.
        Assert.Equal(line, e.Line ?? 0);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Many_sprites_rasterize_in_parallel_with_the_same_result_as_alone()
    {
        // The width grows with i, from 20 to 66 pixels, so a result mixed up between threads
        // cannot match the one made alone.
        string Art(int i) => $"<svg {Ns} viewBox=\"0 0 {10 + i} 12\"><circle cx=\"6\" cy=\"6\" r=\"5\" fill=\"#ffd54f\" stroke=\"#2b2630\" stroke-width=\"2\"/></svg>";
        var alone = Enumerable.Range(0, 24).Select(i => SvgRasterizer.Rasterize(Art(i)).Png).ToArray();
        var together = new byte[24][];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, 24, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => together[i] = SvgRasterizer.Rasterize(Art(i)).Png);
        Assert.Equal(alone, together);
    }

    /// <summary>
    /// Four bytes per pixel in RGBA order, rows from the top without padding. The x and y must lie
    /// inside the picture: an x past the width would read from the next row.
    /// </summary>
    private static byte[] Pixel(ImageResult image, int x, int y) => image.Data.AsSpan((y * image.Width + x) * 4, 4).ToArray();
}
