using System.Numerics;
using Engine.Mathx;

namespace Desktop.Sandbox;

/// <summary>Where the sandbox puts things, in canvas units (1280 × 720, y up). At the default window
/// size one unit is one pixel, which is what the capture tests rely on.</summary>
public static class SandboxLayout
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    public static readonly Color Background = Color.FromHex("#26303f");

    public static readonly Color SolidRed = Color.FromHex("#e6283a");
    public static readonly Vector2 SolidRedCentre = new(110, 560);
    public static readonly Vector2 SolidRedSize = new(120, 120);

    public static readonly Color Turned = Color.FromHex("#2fbf4f");
    public static readonly Vector2 TurnedCentre = new(290, 560);
    public static readonly Vector2 TurnedSize = new(120, 120);
    public const float TurnedDegrees = 30f;

    /// <summary>The mirrored picture is blue on its left half and yellow on its right before mirroring.</summary>
    public static readonly Color MirrorLeft = Color.FromHex("#2f6fe6");
    public static readonly Color MirrorRight = Color.FromHex("#f2d12e");
    public static readonly Vector2 MirroredCentre = new(490, 560);
    public static readonly Vector2 MirroredSize = new(160, 110);

    public static readonly Color Radial = Color.FromHex("#a64fe0");
    public static readonly Vector2 RadialCentre = new(110, 370);
    public static readonly Vector2 RadialSize = new(150, 150);
    public const float RadialAmount = 0.6f;

    public static readonly Color Horizontal = Color.FromHex("#2ec4d6");
    public static readonly Vector2 HorizontalCentre = new(330, 370);
    public static readonly Vector2 HorizontalSize = new(220, 70);
    public const float HorizontalAmount = 0.5f;

    public static readonly Color Spinner = Color.FromHex("#f07f2e");
    public static readonly Vector2 SpinnerCentre = new(530, 370);
    public static readonly Vector2 SpinnerSize = new(90, 90);
    public const float SpinnerDegreesPerSecond = 90f;

    public static readonly Color ButtonIdle = Color.FromHex("#5a6478");
    public static readonly Color ButtonPressed = Color.FromHex("#3fae5a");
    public static readonly Vector2 ButtonCentre = new(220, 170);
    public static readonly Vector2 ButtonSize = new(240, 76);

    /// <summary>An axis-aligned mask (scissor) holding a bar wider than itself.</summary>
    public static readonly Vector2 StraightMaskCentre = new(800, 110);
    public static readonly Vector2 StraightMaskSize = new(200, 120);
    public static readonly Vector2 StraightMaskChildSize = new(320, 60);
    public static readonly Color StraightMaskChild = Color.FromHex("#e8e23a");

    /// <summary>A turned mask (stencil) holding a square larger than itself.</summary>
    public static readonly Vector2 TurnedMaskCentre = new(1100, 110);
    public static readonly Vector2 TurnedMaskSize = new(150, 110);
    public const float TurnedMaskDegrees = 25f;
    public static readonly Vector2 TurnedMaskChildSize = new(260, 260);
    public static readonly Color TurnedMaskChild = Color.FromHex("#e84a9a");

    /// <summary>An image mask: a disc picture (drawn) holding a bar that runs past the disc near its
    /// top, where the disc is narrower than its rect.</summary>
    public static readonly Vector2 ShapeMaskCentre = new(450, 110);
    public const float ShapeMaskDiameter = 100f;
    public static readonly Color ShapeMaskDisc = Color.FromHex("#4a90e2");
    public static readonly Vector2 ShapeMaskBarOffset = new(0, 38);
    public static readonly Vector2 ShapeMaskBarSize = new(300, 20);
    public static readonly Color ShapeMaskBar = Color.FromHex("#ffd54f");

    /// <summary>An image mask that only shapes (its disc is not drawn), inside a turned rect mask:
    /// its square child shows where the disc and the turned rect overlap.</summary>
    public static readonly Vector2 NestedShapeCentre = new(580, 110);
    public static readonly Vector2 NestedShapeClipSize = new(60, 140);
    public const float NestedShapeClipDegrees = 30f;
    public static readonly Vector2 NestedShapeChildSize = new(160, 160);
    public static readonly Color NestedShapeChild = Color.FromHex("#43b581");

    /// <summary>Name of a sprite the sandbox refers to but never loads.</summary>
    public const string MissingSpriteName = "no-such-sprite";
    public static readonly Vector2 MissingSpriteCentre = new(530, 170);

    public readonly record struct TextLine(string Name, string Text, bool Bold = false, bool Rich = false);

    public static readonly TextLine[] TextLines =
    {
        new("English", "The quick brown fox jumps over the lazy dog."),
        new("Spanish", "¿Dónde está el niño? ¡Qué acertijo tan difícil!"),
        new("Portuguese", "Não há solução: coração, avião e pêssego."),
        new("Russian", "Съешь ещё этих мягких французских булок."),
        new("Chinese", "这是一个有趣的脑筋急转弯游戏。"),
        new("Japanese", "これは頭の体操ゲームです。カタカナも。"),
        new("Korean", "이것은 재미있는 두뇌 퍼즐 게임입니다."),
        new("Bold", "Bold: Level complete! Niveau terminé!", Bold: true),
        new("Rich", "Rich: <color=#ff5a5a>red</color>, <color=#5aff7a>green</color>, <b>bold</b> and <size=36>big</size>", Rich: true),
    };

    public const float TextLeft = 660f;
    public const float TextWidth = 600f;
    public const float TextLineHeight = 44f;
    public const float TextLinePitch = 54f;
    public const float TextTop = 676f;
    public const float TextFontSize = 26f;

    /// <summary>The rect of text line <paramref name="index"/> in canvas units.</summary>
    public static Rect TextLineRect(int index) =>
        new(TextLeft, TextTop - index * TextLinePitch - TextLineHeight, TextWidth, TextLineHeight);
}
