/*
 * Builds one node tree under a single canvas root and hands that root back to the caller. Build
 * creates the nodes in turn, taking most positions, sizes and colours from SandboxLayout; Child
 * places a node and PictureNode adds an image with a sprite. The sprites are painted in memory as
 * RGBA bytes and turned into textures through the factory, so no picture files are read. Nothing
 * here runs per frame: CanvasFitter, Spinner and ToggleButton, attached during the build, do the
 * later work.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.UI;

namespace Desktop.Sandbox;

/// <summary>
/// A scene for looking at the renderer: solid, turned, mirrored and filled images, one line of text
/// per script the game ships, bold and rich text, a clickable button, a spinning image, and rect
/// and image masks alone and nested. Built in
/// code in this one file so a template can replace it later.
/// </summary>
public static class SandboxScene
{
    public static Node Build(World world, ITextureFactory textures)
    {
        var canvas = world.CreateNode("Canvas");
        // Anchors and pivot sit at the bottom-left corner because CanvasFitter writes the
        // letterbox margin into AnchoredPosition. On a 1920 × 1200 screen the scale is 1.5 and the
        // canvas starts at (0, 60); a centred pivot would shift it by half its size.
        canvas.AnchorMin = canvas.AnchorMax = Vector2.Zero;
        canvas.Pivot = Vector2.Zero;
        canvas.Size = new Vector2(SandboxLayout.CanvasWidth, SandboxLayout.CanvasHeight);
        canvas.AddComponent<CanvasFitter>();

        // The zero centre and size give way to the stretched anchors below: with a SizeDelta of
        // zero the rect equals the canvas rect.
        var background = Child(world, canvas, "Background", Vector2.Zero, Vector2.Zero);
        background.AnchorMin = Vector2.Zero;
        background.AnchorMax = Vector2.One;
        background.SizeDelta = Vector2.Zero;
        background.AddComponent<Image>().Color = SandboxLayout.Background;

        // Spans x 20 to 640, which keeps it left of the text column starting at 660.
        var title = Child(world, canvas, "Title", new Vector2(330, 690), new Vector2(620, 40));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Brain Twist · renderer sandbox";
        titleLabel.FontSize = 28;
        titleLabel.Bold = true;
        titleLabel.Alignment = TextAlign.MiddleLeft;

        var solid = SolidSprite(textures, "solid-red", SandboxLayout.SolidRed);
        PictureNode(world, canvas, "SolidRed", SandboxLayout.SolidRedCentre, SandboxLayout.SolidRedSize, solid);

        var turned = PictureNode(world, canvas, "Turned", SandboxLayout.TurnedCentre, SandboxLayout.TurnedSize,
            SolidSprite(textures, "solid-green", SandboxLayout.Turned));
        turned.LocalEulerAngles = new Vector3(0, 0, SandboxLayout.TurnedDegrees);

        var mirrored = PictureNode(world, canvas, "Mirrored", SandboxLayout.MirroredCentre, SandboxLayout.MirroredSize,
            TwoToneSprite(textures, "two-tone", SandboxLayout.MirrorLeft, SandboxLayout.MirrorRight));
        // Half a turn about y swaps left and right, so yellow shows on the left and blue on the
        // right.
        mirrored.LocalEulerAngles = new Vector3(0, 180, 0);

        var radial = PictureNode(world, canvas, "Radial", SandboxLayout.RadialCentre, SandboxLayout.RadialSize,
            SolidSprite(textures, "solid-purple", SandboxLayout.Radial));
        // The lookup cannot be null, since PictureNode has just added the Image. An amount of 0.6
        // sweeps 216 of the 360 degrees.
        var radialImage = radial.GetComponent<Image>()!;
        radialImage.Filled = true;
        radialImage.FillMethod = FillMethod.Radial360;
        radialImage.FillOrigin = (int)FillOrigin.Bottom;
        radialImage.FillClockwise = true;
        radialImage.FillAmount = SandboxLayout.RadialAmount;

        var horizontal = PictureNode(world, canvas, "Horizontal", SandboxLayout.HorizontalCentre, SandboxLayout.HorizontalSize,
            SolidSprite(textures, "solid-cyan", SandboxLayout.Horizontal));
        var hImage = horizontal.GetComponent<Image>()!;
        hImage.Filled = true;
        hImage.FillMethod = FillMethod.Horizontal;
        hImage.FillOrigin = (int)FillOrigin.Left;
        // Half of the 220 units is filled, from x 220 to 330.
        hImage.FillAmount = SandboxLayout.HorizontalAmount;

        var spinner = PictureNode(world, canvas, "Spinner", SandboxLayout.SpinnerCentre, SandboxLayout.SpinnerSize,
            SolidSprite(textures, "solid-orange", SandboxLayout.Spinner));
        spinner.AddComponent<Spinner>().DegreesPerSecond = SandboxLayout.SpinnerDegreesPerSecond;

        // A picture whose sprite never loaded: draws nothing, logged once.
        var missing = Child(world, canvas, "MissingSprite", SandboxLayout.MissingSpriteCentre, new Vector2(80, 80));
        missing.AddComponent<Image>().SpriteName = SandboxLayout.MissingSpriteName;

        var button = Child(world, canvas, "Button", SandboxLayout.ButtonCentre, SandboxLayout.ButtonSize);
        // ToggleButton recolours the Image on its own node, and does so only when a click
        // completes. The starting colour therefore has to be set here and match its Idle colour.
        button.AddComponent<Image>().Color = SandboxLayout.ButtonIdle;
        button.AddComponent<ToggleButton>();
        var buttonText = Child(world, button, "Text", Vector2.Zero, Vector2.Zero);
        buttonText.AnchorMin = Vector2.Zero;
        buttonText.AnchorMax = Vector2.One;
        buttonText.SizeDelta = Vector2.Zero;
        var bl = buttonText.AddComponent<Label>();
        bl.Text = "Click me";
        bl.FontSize = 28;
        // The label covers the whole button but takes no pointer hits; ToggleButton tests the
        // pointer against the button node's rect.
        bl.RaycastTarget = false;

        var straightMask = Child(world, canvas, "StraightMask", SandboxLayout.StraightMaskCentre, SandboxLayout.StraightMaskSize);
        // A faint white fill makes the mask's rect visible around the bar.
        straightMask.AddComponent<Image>().Color = new Color(1, 1, 1, 0.08f);
        straightMask.AddComponent<ClipChildren>();
        // Child positions count from the parent's bottom-left corner, so half the mask's size
        // centres the bar. At 320 units wide in a 200-unit mask, it loses 60 at each end.
        var bar = Child(world, straightMask, "Bar", SandboxLayout.StraightMaskSize * 0.5f, SandboxLayout.StraightMaskChildSize);
        bar.AddComponent<Image>().Color = SandboxLayout.StraightMaskChild;
        var barText = Child(world, bar, "Text", SandboxLayout.StraightMaskChildSize * 0.5f, SandboxLayout.StraightMaskChildSize);
        var barLabel = barText.AddComponent<Label>();
        barLabel.Text = "clipped by a straight mask";
        barLabel.FontSize = 22;
        barLabel.Color = Color.Black;
        barLabel.Wrap = false;

        var turnedMask = Child(world, canvas, "TurnedMask", SandboxLayout.TurnedMaskCentre, SandboxLayout.TurnedMaskSize);
        turnedMask.LocalEulerAngles = new Vector3(0, 0, SandboxLayout.TurnedMaskDegrees);
        turnedMask.AddComponent<ClipChildren>();
        var square = Child(world, turnedMask, "Square", SandboxLayout.TurnedMaskSize * 0.5f, SandboxLayout.TurnedMaskChildSize);
        // Turning back by the mask's angle leaves the square upright on the canvas, so the slanted
        // edges seen come from the mask alone. The mask's diagonal is about 186 units, so the
        // 260-unit square covers it fully.
        square.LocalEulerAngles = new Vector3(0, 0, -SandboxLayout.TurnedMaskDegrees);
        square.AddComponent<Image>().Color = SandboxLayout.TurnedMaskChild;
        var squareText = Child(world, square, "Text", SandboxLayout.TurnedMaskChildSize * 0.5f, new Vector2(260, 40));
        var sl = squareText.AddComponent<Label>();
        sl.Text = "turned mask";
        sl.FontSize = 24;
        sl.Bold = true;

        // One disc sprite, and so one texture, serves both image masks below.
        var disc = DiscSprite(textures, "disc", SandboxLayout.ShapeMaskDisc);
        var discSize = new Vector2(SandboxLayout.ShapeMaskDiameter);
        var shapeMask = PictureNode(world, canvas, "ShapeMask", SandboxLayout.ShapeMaskCentre, discSize, disc);
        shapeMask.AddComponent<ImageMask>();
        // The bar lies 28 to 48 units above the disc's centre. At its middle, 38 up, a radius of
        // 50 leaves about 65 units visible, where clipping to the rect would leave 100.
        var shapeBar = Child(world, shapeMask, "Bar", discSize * 0.5f + SandboxLayout.ShapeMaskBarOffset, SandboxLayout.ShapeMaskBarSize);
        shapeBar.AddComponent<Image>().Color = SandboxLayout.ShapeMaskBar;

        var nestedClip = Child(world, canvas, "NestedShapeClip", SandboxLayout.NestedShapeCentre, SandboxLayout.NestedShapeClipSize);
        nestedClip.LocalEulerAngles = new Vector3(0, 0, SandboxLayout.NestedShapeClipDegrees);
        nestedClip.AddComponent<ClipChildren>();
        // The clip is 60 wide and 140 tall around a disc 100 across, so it cuts the disc's two
        // sides and leaves its top and bottom round. The 160-unit square below fills that whole
        // overlap.
        var nestedShape = PictureNode(world, nestedClip, "Shape", SandboxLayout.NestedShapeClipSize * 0.5f, discSize, disc);
        nestedShape.AddComponent<ImageMask>().ShowMaskGraphic = false;
        var nestedChild = Child(world, nestedShape, "Square", discSize * 0.5f, SandboxLayout.NestedShapeChildSize);
        nestedChild.AddComponent<Image>().Color = SandboxLayout.NestedShapeChild;

        for (int i = 0; i < SandboxLayout.TextLines.Length; i++)
        {
            var line = SandboxLayout.TextLines[i];
            var r = SandboxLayout.TextLineRect(i);
            var node = Child(world, canvas, "Text " + line.Name, r.Center, r.Size);
            var label = node.AddComponent<Label>();
            label.Text = line.Text;
            label.Bold = line.Bold;
            label.RichText = line.Rich;
            label.FontSize = SandboxLayout.TextFontSize;
            label.Alignment = TextAlign.MiddleLeft;
            // Without wrapping, a long line stays on one row instead of spilling towards the next
            // rect.
            label.Wrap = false;
        }
        return canvas;
    }

    /// <summary>
    /// Both anchors sit at the parent's bottom-left corner and the pivot in the node's middle, so
    /// centre is measured from that corner in the parent's units. Callers that want a stretched
    /// node override the anchors afterwards.
    /// </summary>
    private static Node Child(World world, Node parent, string name, Vector2 centre, Vector2 size)
    {
        var n = world.CreateNode(name, parent);
        n.AnchorMin = n.AnchorMax = Vector2.Zero;
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.AnchoredPosition = centre;
        n.Size = size;
        return n;
    }

    private static Node PictureNode(World world, Node parent, string name, Vector2 centre, Vector2 size, Sprite sprite)
    {
        var n = Child(world, parent, name, centre, size);
        n.AddComponent<Image>().Sprite = sprite;
        return n;
    }

    private static Sprite SolidSprite(ITextureFactory textures, string name, Color c)
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        var (r, g, b) = Bytes(c);
        // Opaque pixels, four bytes each in R, G, B, A order.
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        var pixels = new PixelData(size, size, px);
        return new Sprite(name, textures.Create(pixels, name), 2f, pixels: pixels);
    }

    /// <summary>A disc filling the picture, with a one-pixel soft edge and clear corners.</summary>
    private static Sprite DiscSprite(ITextureFactory textures, string name, Color c)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        var (r, g, b) = Bytes(c);
        const float radius = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Measures from the pixel's middle, so columns 31 and 32 lie at -0.5 and 0.5 and the
            // disc is symmetric.
            float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
            // Distance inside the rim, clamped, serves as coverage. Pixel (0, 31) is about 31.5
            // from the centre, giving 0.496 and an alpha byte of 126; the corner, 44.5 away,
            // clamps to 0.
            float alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            int i = (y * size + x) * 4;
            // Colour is stored at full strength even where alpha is 0, so the bytes are not
            // premultiplied.
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = (byte)MathF.Round(alpha * 255);
        }
        var pixels = new PixelData(size, size, px);
        return new Sprite(name, textures.Create(pixels, name), 2f, pixels: pixels);
    }

    private static Sprite TwoToneSprite(ITextureFactory textures, string name, Color left, Color right)
    {
        const int w = 64, h = 32;
        var px = new byte[w * h * 4];
        var l = Bytes(left);
        var rr = Bytes(right);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Columns 0 to 31 take the left colour and 32 to 63 the right. Rows are identical, so
            // only a horizontal flip changes the picture.
            var (r, g, b) = x < w / 2 ? l : rr;
            int i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        var pixels = new PixelData(w, h, px);
        return new Sprite(name, textures.Create(pixels, name), 2f, pixels: pixels);
    }

    /// <summary>
    /// Clamping first keeps the cast within 0 to 255, and 0.5 becomes 128. The colour's alpha is
    /// dropped; callers write their own.
    /// </summary>
    private static (byte, byte, byte) Bytes(Color c) =>
        ((byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255));
}
