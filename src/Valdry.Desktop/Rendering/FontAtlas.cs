using System.Numerics;
using Raylib_cs;
using Valdry.Platform;
using Color = Raylib_cs.Color;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// The game's one font: a TrueType face rasterised large with the Latin-1 range and the few other signs the
/// game writes, drawn with a smooth filter at any size. It also measures text for layout.
/// </summary>
internal sealed unsafe class FontAtlas : ITextMeasurer, IRunMeasurer, IDisposable
{
    /// <summary>Rasterised size in pixels; drawing scales down from it.</summary>
    public const int BaseSize = 96;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private static readonly int[] ExtraCodepoints = [0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC];

    private readonly int[] glyphIndex;
    private readonly int fallbackGlyph;
    private readonly bool owned;

    private FontAtlas(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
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

            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            // A failed load quietly hands back the built-in font.
            if (font.Texture.Id != 0 && font.Texture.Id != builtIn.Texture.Id && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, owned: true);
            }
        }

        Raylib.SetTextureFilter(builtIn.Texture, TextureFilter.Bilinear);
        return new FontAtlas(builtIn, owned: false);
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
    public int DrawRun(string text, int start, int length, Vector2 position, float size, Color color)
    {
        var scale = size / Font.BaseSize;
        var x = position.X;
        var drawn = 0;
        for (var i = start; i < start + length; i++)
        {
            var c = text[i];
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(Font, GlyphCodepoint(c), new Vector2(x, position.Y), size, color);
                drawn++;
            }

            x += Advance(c) * scale;
        }

        return drawn;
    }

    /// <summary>The glyph of a character: its atlas rectangle and offsets, in atlas pixels.</summary>
    public GlyphInfo Glyph(char c, out Rectangle source)
    {
        var index = IndexOf(c);
        source = Font.Recs[index];
        return Font.Glyphs[index];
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
            Raylib.UnloadFont(Font);
        }
    }

    private int IndexOf(char c)
    {
        var index = c < glyphIndex.Length ? glyphIndex[c] : -1;
        return index >= 0 ? index : fallbackGlyph;
    }

    private int GlyphCodepoint(char c) => Font.Glyphs[IndexOf(c)].Value;
}
