using Raylib_cs;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Bakes a text outline into the font atlas: the atlas doubled in height, the glyphs as they are above and each
/// glyph grown by a round margin below, so outlined text is one extra quad per glyph instead of four shifted copies.
/// </summary>
internal static class OutlineBaker
{
    /// <summary>An atlas of two-byte grey-and-alpha pixels, <paramref name="height"/> rows of the glyphs, then as many of
    /// their outlines. Each outline stays inside its glyph's padded rectangle, so the margin must fit the padding.</summary>
    public static byte[] Bake(ReadOnlySpan<byte> glyphs, int width, int height, Rectangle[] rectangles, int padding, float radius)
    {
        var baked = new byte[width * height * 4];
        glyphs.CopyTo(baked);
        for (var i = height * width * 2; i < baked.Length; i += 2)
        {
            baked[i] = 255;
        }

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

        var source = glyphs.ToArray();
        Parallel.For(0, rectangles.Length, g =>
        {
            var box = rectangles[g];
            var left = Math.Max(0, (int)box.X - padding);
            var top = Math.Max(0, (int)box.Y - padding);
            var right = Math.Min(width, (int)(box.X + box.Width) + padding);
            var bottom = Math.Min(height, (int)(box.Y + box.Height) + padding);
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++)
                {
                    var strongest = 0f;
                    foreach (var (dx, dy, weight) in offsets)
                    {
                        var sx = x + dx;
                        var sy = y + dy;
                        if (sx >= left && sx < right && sy >= top && sy < bottom)
                        {
                            strongest = MathF.Max(strongest, source[(sy * width + sx) * 2 + 1] * weight);
                        }
                    }

                    baked[((height + y) * width + x) * 2 + 1] = (byte)MathF.Round(strongest);
                }
            }
        });

        return baked;
    }
}
