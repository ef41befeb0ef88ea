using System.Runtime.InteropServices;
using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Bakes text outlines: each glyph's bitmap grown by a round margin, packed into the same atlas as the glyphs,
/// so outlined text is one extra quad per glyph instead of four shifted copies.
/// </summary>
internal static unsafe class OutlineBaker
{
    /// <summary>The outline glyphs of <paramref name="count"/> grey-scale glyphs: each bitmap grown by
    /// <paramref name="radius"/> pixels on every side and its offsets moved to match. Free them with <see cref="Free"/>.</summary>
    public static void Grow(GlyphInfo* glyphs, GlyphInfo* outlines, int count, float radius)
    {
        var reach = (int)MathF.Ceiling(radius);
        var offsets = new List<(int dx, int dy, float weight)>();
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                // Full weight inside the radius, fading over the last pixel so the edge stays smooth.
                var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (weight > 0f)
                {
                    offsets.Add((dx, dy, weight));
                }
            }
        }

        var kernel = offsets.ToArray();
        Parallel.For(0, count, i =>
        {
            var glyph = glyphs[i];
            var source = glyph.Image;
            var width = source.Width + 2 * reach;
            var height = source.Height + 2 * reach;
            var pixels = (byte*)NativeMemory.AllocZeroed((nuint)(width * height));
            var from = (byte*)source.Data;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var strongest = 0f;
                    foreach (var (dx, dy, weight) in kernel)
                    {
                        var sx = x - reach + dx;
                        var sy = y - reach + dy;
                        if (sx >= 0 && sx < source.Width && sy >= 0 && sy < source.Height)
                        {
                            strongest = MathF.Max(strongest, from[sy * source.Width + sx] * weight);
                        }
                    }

                    pixels[y * width + x] = (byte)MathF.Round(strongest);
                }
            }

            glyph.OffsetX -= reach;
            glyph.OffsetY -= reach;
            glyph.Image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            outlines[i] = glyph;
        });
    }

    /// <summary>Frees the grown bitmaps once they are in the atlas; the glyphs' offsets stay for drawing.</summary>
    public static void Free(GlyphInfo* outlines, int count)
    {
        for (var i = 0; i < count; i++)
        {
            NativeMemory.Free(outlines[i].Image.Data);
            outlines[i].Image = default;
        }
    }
}
