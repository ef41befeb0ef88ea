using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Valdry.Platform;
using Color = Raylib_cs.Color;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// The game's one font: a TrueType face rasterised large with the Latin-1 range and the few other signs the
/// game writes, drawn with a smooth filter at any size, with an outline baked beside every glyph
/// (<see cref="OutlineBaker"/>). It also measures text for layout.
/// </summary>
internal sealed unsafe class FontAtlas : ITextMeasurer, IRunMeasurer, IDisposable
{
    /// <summary>Rasterised size in pixels; drawing scales down from it.</summary>
    public const int BaseSize = 96;

    /// <summary>Width of the baked outline at <see cref="BaseSize"/>, in atlas pixels: about a seventeenth of the size.</summary>
    public const float OutlineWidth = 5.5f;

    /// <summary>Empty atlas pixels around each glyph, so the smaller mipmaps do not bleed into the next.</summary>
    private const int Padding = 4;

    private const int SkylinePacking = 1;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private static readonly int[] ExtraCodepoints = [0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC];

    private readonly int[] glyphIndex;
    private readonly int fallbackGlyph;
    private readonly bool owned;

    private FontAtlas(Font font, bool owned, Font outlineFont)
    {
        Font = font;
        this.owned = owned;
        OutlineFont = outlineFont;
        glyphIndex = new int[0x2100];
        Array.Fill(glyphIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var codepoint = font.Glyphs[i].Value;
            if ((uint)codepoint < (uint)glyphIndex.Length)
            {
                glyphIndex[codepoint] = i;
            }
        }

        fallbackGlyph = glyphIndex['?'] >= 0 ? glyphIndex['?'] : 0;
    }

    public Font Font { get; }

    /// <summary>The same glyphs' outlines, in the same texture: drawn under the text in the outline colour. The
    /// built-in font has none baked, and gives its own glyphs (hidden under the text).</summary>
    public Font OutlineFont { get; }

    /// <summary>True when no TrueType font loaded and Raylib's own is in use.</summary>
    public bool IsBuiltIn => !owned;

    /// <summary>The codepoints the atlas holds: Latin-1 and the extra signs.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange(ExtraCodepoints);
        return codepoints.ToArray();
    }

    /// <summary>The first font of <paramref name="candidates"/> that loads, else Raylib's built-in font.</summary>
    public static FontAtlas Load(IEnumerable<string> candidates)
    {
        var codepoints = Codepoints();
        var builtIn = Raylib.GetFontDefault();
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            if (LoadOutlined(path, codepoints) is { } loaded)
            {
                return loaded;
            }
        }

        Raylib.SetTextureFilter(builtIn.Texture, TextureFilter.Bilinear);
        return new FontAtlas(builtIn, owned: false, builtIn);
    }

    /// <summary>The face rasterised as Raylib's own loader does, with room for the outline, and its atlas baked
    /// with outlines; null when the file is no font.</summary>
    private static FontAtlas? LoadOutlined(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }

        var font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = Padding };
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (font.Glyphs is null)
        {
            return null;
        }

        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.ImageFormat(ref font.Glyphs[i].Image, PixelFormat.UncompressedGrayscale);
        }

        // The glyphs and then their outlines, packed into one atlas so that both draw from one texture.
        var count = font.GlyphCount;
        var outlines = (GlyphInfo*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(GlyphInfo));
        OutlineBaker.Grow(font.Glyphs, outlines, count, OutlineWidth);
        var both = (GlyphInfo*)NativeMemory.Alloc((nuint)(2 * count), (nuint)sizeof(GlyphInfo));
        NativeMemory.Copy(font.Glyphs, both, (nuint)(count * sizeof(GlyphInfo)));
        NativeMemory.Copy(outlines, both + count, (nuint)(count * sizeof(GlyphInfo)));
        Rectangle* rectangles;
        var atlas = Raylib.GenImageFontAtlas(both, &rectangles, 2 * count, BaseSize, Padding, SkylinePacking);
        NativeMemory.Free(both);
        OutlineBaker.Free(outlines, count);

        font.Recs = rectangles;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var outlineFont = font;
        outlineFont.Glyphs = outlines;
        outlineFont.Recs = rectangles + count;
        return new FontAtlas(font, owned: true, outlineFont);
    }

    /// <summary>The font files to try in order: the one the game ships with on Debian, then common system faces.</summary>
    public static IEnumerable<string> SystemCandidates()
    {
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        var windows = System.Environment.GetFolderPath(System.Environment.SpecialFolder.Fonts);
        if (windows.Length > 0)
        {
            yield return Path.Combine(windows, "arialbd.ttf");
            yield return Path.Combine(windows, "segoeuib.ttf");
        }

        yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
        yield return "/Library/Fonts/Arial Bold.ttf";
    }

    /// <summary>Width of <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/>
    /// at a font size of 1.</summary>
    public float RunWidth(string text, int start, int length)
    {
        var width = 0f;
        for (var i = start; i < start + length; i++)
        {
            width += Advance(text[i]);
        }

        return width / Font.BaseSize;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        var widest = 0f;
        var lines = 1;
        var lineStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, RunWidth(text, lineStart, i - lineStart));
                lineStart = i + 1;
                if (i < text.Length)
                {
                    lines++;
                }
            }
        }

        return new Vector2(widest * fontSize, fontSize * (1f + (lines - 1) * LineSpacing));
    }

    /// <summary>Draws a run of text on screen with its top-left corner at <paramref name="position"/>; returns
    /// how many glyphs it drew (spaces take none).</summary>
    public int DrawRun(string text, int start, int length, Vector2 position, float size, Color color, bool outline = false)
    {
        var face = outline ? OutlineFont : Font;
        var scale = size / Font.BaseSize;
        var x = position.X;
        var drawn = 0;
        for (var i = start; i < start + length; i++)
        {
            var c = text[i];
            if (c != ' ')
            {
                var at = new Vector2(x, position.Y);
                DrawRecording.Current?.Glyph(face, GlyphCodepoint(c), at, size, color);
                Raylib.DrawTextCodepoint(face, GlyphCodepoint(c), at, size, color);
                drawn++;
            }

            x += Advance(c) * scale;
        }

        return drawn;
    }

    /// <summary>The glyph of a character, or its outline: its atlas rectangle and offsets, in atlas pixels.</summary>
    public GlyphInfo Glyph(char c, bool outline, out Rectangle source)
    {
        var index = IndexOf(c);
        var face = outline ? OutlineFont : Font;
        source = face.Recs[index];
        return face.Glyphs[index];
    }

    /// <summary>Horizontal advance of a character, in atlas pixels.</summary>
    public float Advance(char c)
    {
        var index = IndexOf(c);
        var advance = Font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : Font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (owned)
        {
            // The outlines' rectangles are the second half of the glyphs' block, freed with the font.
            Raylib.UnloadFont(Font);
            NativeMemory.Free(OutlineFont.Glyphs);
        }
    }

    private int IndexOf(char c)
    {
        var index = c < glyphIndex.Length ? glyphIndex[c] : -1;
        return index >= 0 ? index : fallbackGlyph;
    }

    private int GlyphCodepoint(char c) => Font.Glyphs[IndexOf(c)].Value;
}
