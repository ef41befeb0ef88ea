using System.Numerics;
using Raylib_cs;
using Valdry.Platform;
using Color = Valdry.Platform.Color;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Everything in the world that is not a solid: lines as camera-facing ribbons, sprites, particles and
/// world text, built as quads in the game's space. Grouped by texture so that each group is one draw. The quads are
/// built by <see cref="Build"/> on whichever thread is free while the solids are gathered, and sent on the frame's.
/// </summary>
internal sealed class WorldPass(QuadBatch quads, ShapeTextures shapes, FontAtlas font)
{
    private static readonly SpriteShape[] Shapes = Enum.GetValues<SpriteShape>();

    /// <summary>The glow's middle column: soft across the ribbon, even along it.</summary>
    private static readonly Vector4 HaloProfile = new(0.5f, 0f, 0.5f, 1f);

    private const float HaloAlpha = 0.6f;

    /// <summary>The share of the screen's height at its top, under the HUD's corners and progress bar, that labels
    /// stepping aside do not rise into (the bar stands lower on an upright screen).</summary>
    private const float UprightTopBand = 0.2f;
    private const float WideTopBand = 0.12f;

    private readonly List<LineRenderer> lines = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextLabel> labels = new();
    private readonly QuadList lineQuads = new();
    private readonly QuadList haloQuads = new();
    private readonly QuadList spriteQuads = new();
    private readonly QuadList glowingSpriteQuads = new();
    private readonly QuadList particleQuads = new();
    private readonly QuadList labelQuads = new();

    // The labels in the order they claim their room on screen, and the room each one took.
    private LabelOrder[] order = [];
    private ScreenRect[] boxes = [];
    private TextLabel[] boxOwners = [];
    private int boxCount;
    private float screenWidth;
    private float screenHeight;
    private Vector3 cameraPosition;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private Vector3 cameraForward;
    // Pixels on screen per world unit, one unit in front of the camera.
    private float pixelsPerUnit;
    private uint white;

    /// <summary>Quads a label is given room for up front: its glyphs and their outlines.</summary>
    private const int QuadsPerLabel = 2 * 32;

    /// <summary>Room for every line, sprite, label and particle of the scene, so that none shown later grows a
    /// list.</summary>
    public void Reserve(int lineCount, int spriteCount, int labelCount, int particleCount)
    {
        lineQuads.Reserve(lineCount);
        haloQuads.Reserve(lineCount);
        spriteQuads.Reserve(spriteCount);
        glowingSpriteQuads.Reserve(spriteCount);
        particleQuads.Reserve(particleCount);
        labelQuads.Reserve(labelCount * QuadsPerLabel);
        lines.Capacity = Math.Max(lines.Capacity, lineCount);
        sprites.Capacity = Math.Max(sprites.Capacity, spriteCount);
        labels.Capacity = Math.Max(labels.Capacity, labelCount);
        if (order.Length < labels.Capacity)
        {
            order = new LabelOrder[labels.Capacity];
            boxes = new ScreenRect[labels.Capacity];
            boxOwners = new TextLabel[labels.Capacity];
        }
    }

    /// <summary>Where the last frame's labels were drawn on screen, in pixels; no two of them overlap.</summary>
    public ReadOnlySpan<ScreenRect> LabelBoxes => boxes.AsSpan(0, boxCount);

    /// <summary>The label drawn in each of <see cref="LabelBoxes"/>.</summary>
    public ReadOnlySpan<TextLabel> LabelOwners => boxOwners.AsSpan(0, boxCount);

    /// <summary>Starts a frame seen from <paramref name="camera"/> on a target <paramref name="screenHeight"/> pixels tall.</summary>
    public void Begin(Platform.Camera camera, int screenWidth, int screenHeight)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        lines.Clear();
        sprites.Clear();
        labels.Clear();
        cameraPosition = camera.Transform.Position;
        cameraRight = camera.Transform.Right;
        cameraUp = camera.Transform.Up;
        cameraForward = camera.Transform.Forward;
        pixelsPerUnit = screenHeight / (2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
        white = Rlgl.GetTextureIdDefault();
    }

    public void Add(LineRenderer line) => lines.Add(line);

    public void Add(SpriteRenderer sprite) => sprites.Add(sprite);

    public void Add(TextLabel label) => labels.Add(label);

    /// <summary>Builds every quad of the frame from what was added since <see cref="Begin"/>, and the particles of
    /// <paramref name="emitters"/>; on any one thread, while nothing in the scene changes.</summary>
    public void Build(IReadOnlyList<ParticleEmitter> emitters)
    {
        lineQuads.Clear();
        haloQuads.Clear();
        foreach (var line in lines)
        {
            AddRibbon(lineQuads, line, white, QuadBatch.FullTexture, 1f, 1f);
            if (line.haloScale > 0f)
            {
                AddRibbon(haloQuads, line, shapes.Id(SpriteShape.Glow), HaloProfile, line.haloScale, HaloAlpha);
            }
        }

        spriteQuads.Clear();
        glowingSpriteQuads.Clear();
        foreach (var shape in Shapes)
        {
            AddSprites(spriteQuads, shape, additive: false);
        }

        foreach (var shape in Shapes)
        {
            AddSprites(glowingSpriteQuads, shape, additive: true);
        }

        AddParticles(emitters);
        AddLabels();
    }

    /// <summary>Lines, then their halos over them, added to what is behind (they brighten, never darken) and writing
    /// no depth, so that they hide nothing.</summary>
    public void DrawLines()
    {
        quads.Draw(lineQuads);
        DrawRecording.Call(Rlgl.DrawRenderBatchActive);
        if (haloQuads.Count == 0)
        {
            return;
        }

        DrawRecording.Call(static () => Raylib.BeginBlendMode(BlendMode.Additive));
        DrawRecording.Call(Rlgl.DisableDepthMask);
        quads.Draw(haloQuads);
        DrawRecording.Call(Rlgl.DrawRenderBatchActive);
        DrawRecording.Call(Rlgl.EnableDepthMask);
        DrawRecording.Call(Raylib.EndBlendMode);
    }

    /// <summary>A camera-facing ribbon along the line, <paramref name="widthScale"/> times as wide.</summary>
    private void AddRibbon(QuadList list, LineRenderer line, uint texture, Vector4 uv, float widthScale, float alpha)
    {
        var tint = line.ResolvedColor;
        var direction = line.end - line.start;
        var side = Vector3.Cross(direction, cameraPosition - (line.start + line.end) * 0.5f);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : cameraUp;
        var width = line.widthMultiplier * widthScale * 0.5f;
        var startHalf = side * (line.startWidth * width);
        var endHalf = side * (line.endWidth * width);
        var startColor = Colors.Multiply(line.startColor, tint);
        var endColor = Colors.Multiply(line.endColor, tint);
        var start = Colors.ToRaylib(startColor.WithAlpha(startColor.A * alpha));
        var end = Colors.ToRaylib(endColor.WithAlpha(endColor.A * alpha));
        list.Add(texture, line.start + startHalf, line.end + endHalf, line.end - endHalf, line.start - startHalf, uv, start, end, end, start);
    }

    /// <summary>Sprites, the glowing ones added to what is behind, then particles, then text, over the solids.</summary>
    public void DrawBillboards()
    {
        quads.Draw(spriteQuads);
        DrawRecording.Call(Rlgl.DrawRenderBatchActive);
        DrawRecording.Call(static () => Raylib.BeginBlendMode(BlendMode.Additive));
        quads.Draw(glowingSpriteQuads);
        DrawRecording.Call(Rlgl.DrawRenderBatchActive);
        DrawRecording.Call(Raylib.EndBlendMode);
        quads.Draw(particleQuads);
        quads.Draw(labelQuads);
        DrawRecording.Call(Rlgl.DrawRenderBatchActive);
    }

    private void AddSprites(QuadList list, SpriteShape shape, bool additive)
    {
        var texture = shapes.Id(shape);
        foreach (var sprite in sprites)
        {
            if (sprite.shape != shape || (sprite.sharedMaterial?.additive == true) != additive)
            {
                continue;
            }

            var transform = sprite.Transform;
            var scale = transform.LossyScale;
            var halfWidth = sprite.size.X * scale.X * 0.5f;
            Vector3 across, up;
            if (sprite.flat)
            {
                across = transform.Right * halfWidth;
                up = transform.Forward * (sprite.size.Y * scale.Z * 0.5f);
            }
            else
            {
                across = cameraRight * halfWidth;
                up = cameraUp * (sprite.size.Y * scale.Y * 0.5f);
            }

            var centre = transform.Position;
            var color = Colors.ToRaylib(Colors.Multiply(sprite.color, sprite.ResolvedColor));
            list.Add(texture, centre - across + up, centre + across + up, centre + across - up, centre - across - up, QuadBatch.FullTexture, color);
        }
    }

    private void AddParticles(IReadOnlyList<ParticleEmitter> emitters)
    {
        particleQuads.Clear();
        var texture = shapes.Id(SpriteShape.Circle);
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsVisible)
            {
                continue;
            }

            var tint = emitter.ResolvedColor;
            foreach (ref readonly var particle in emitter.Particles)
            {
                var half = particle.size * 0.5f;
                var across = cameraRight * half;
                var up = cameraUp * half;
                var fade = 1f - Math.Clamp(particle.age / MathF.Max(particle.lifetime, 1e-4f), 0f, 1f);
                var color = Colors.Multiply(particle.color, tint);
                var shown = Colors.ToRaylib(color.WithAlpha(color.A * fade));
                var p = particle.position;
                particleQuads.Add(texture, p - across + up, p + across + up, p + across - up, p - across - up, QuadBatch.FullTexture, shown);
            }
        }
    }

    /// <summary>
    /// Text over the world, each label in a room of its own: labels that stand still (gates, tires) claim theirs
    /// nearest first, and a later one that would overlap one of them is left out; then the health labels, the
    /// boss's first, each moved up until it is clear. A wave never reads as a pile of numbers.
    /// </summary>
    private void AddLabels()
    {
        labelQuads.Clear();
        var count = 0;
        foreach (var label in labels)
        {
            if (label.Text.Length > 0 && count < order.Length)
            {
                order[count++] = new LabelOrder(label, label.stepAside ? 1 : 0, label.stepAside ? -label.priority : 0,
                    Vector3.Dot(label.Transform.Position - cameraPosition, cameraForward));
            }
        }

        SortByClaim(order.AsSpan(0, count));
        boxCount = 0;
        for (var i = 0; i < count; i++)
        {
            AddLabel(order[i].Label);
        }
    }

    private void AddLabel(TextLabel label)
    {
        var transform = label.Transform;
        var right = label.faceCamera ? cameraRight : transform.Right;
        var up = label.faceCamera ? cameraUp : transform.Up;
        var scale = transform.LossyScale.Y;
        var lineHeight = label.fontSize * scale;
        var centre = transform.Position;
        var breakAt = -1;
        if (label.minScreenHeight > 0f || label.maxWidth > 0f || label.maxHeight > 0f)
        {
            var fit = Fit(label, centre, lineHeight, scale);
            breakAt = fit.BreakAt;
            // Grown or broken, the block keeps its top edge.
            var lines = LineCount(label.Text);
            var grownHeight = TextLayout.BlockHeight(lines + (breakAt >= 0 ? 1 : 0), lineHeight * fit.Growth);
            centre -= up * ((grownHeight - TextLayout.BlockHeight(lines, lineHeight)) * 0.5f);
            lineHeight *= fit.Growth;
        }

        if (!Claim(label, ref centre, up, lineHeight, breakAt))
        {
            return;
        }

        if (label.outlineColor.A > 0f)
        {
            var outlineColor = Colors.ToRaylib(Colors.Multiply(label.outlineColor, label.ResolvedColor));
            AddLabel(label.Text, breakAt, centre, right, up, lineHeight, outlineColor, outline: true);
        }

        AddLabel(label.Text, breakAt, centre, right, up, lineHeight, Colors.ToRaylib(Colors.Multiply(label.color, label.ResolvedColor)), outline: false);
    }

    /// <summary>Finds the label a room on screen no earlier label took, moving it up if it may step aside; false
    /// leaves it out.</summary>
    private bool Claim(TextLabel label, ref Vector3 centre, Vector3 up, float lineHeight, int breakAt)
    {
        var depth = Vector3.Dot(centre - cameraPosition, cameraForward);
        if (depth <= 0f || boxCount >= boxes.Length)
        {
            return depth > 0f;
        }

        var perUnit = pixelsPerUnit / depth;
        var lineCount = LineCount(label.Text) + (breakAt >= 0 ? 1 : 0);
        // The glyphs' own height, without the spacing under the last line, so that a gate's two stacked labels
        // do not count as overlapping.
        var height = (TextLayout.BlockHeight(lineCount, lineHeight) - lineHeight * 0.2f) * perUnit;
        var width = WidestLine(label.Text, breakAt) * lineHeight * perUnit;
        var box = BoxAt(centre, width, height);
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var blocker = Overlapping(box);
            if (blocker < 0)
            {
                boxes[boxCount] = box;
                boxOwners[boxCount] = label;
                boxCount++;
                return true;
            }

            if (!label.stepAside)
            {
                return false;
            }

            // Just above what is in the way, with a small gap, but never up into the band at the top of the
            // screen where the HUD's corners and progress bar sit.
            var rise = box.Bottom - boxes[blocker].Y + 4f;
            if (box.Y - rise < screenHeight * (screenHeight > screenWidth ? UprightTopBand : WideTopBand))
            {
                return false;
            }

            centre += up * (rise / perUnit);
            box = box with { Y = box.Y - rise };
        }

        return false;
    }

    private ScreenRect BoxAt(Vector3 centre, float width, float height)
    {
        var offset = centre - cameraPosition;
        var depth = Vector3.Dot(offset, cameraForward);
        var x = screenWidth * 0.5f + Vector3.Dot(offset, cameraRight) * pixelsPerUnit / depth;
        var y = screenHeight * 0.5f - Vector3.Dot(offset, cameraUp) * pixelsPerUnit / depth;
        return new ScreenRect(x - width * 0.5f, y - height * 0.5f, width, height);
    }

    private int Overlapping(ScreenRect box)
    {
        for (var i = 0; i < boxCount; i++)
        {
            var other = boxes[i];
            if (box.X < other.Right && other.X < box.Right && box.Y < other.Bottom && other.Y < box.Bottom)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The widest line in units of the line height.</summary>
    private float WidestLine(string text, int breakAt)
    {
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n' || i == breakAt)
            {
                widest = MathF.Max(widest, font.RunWidth(text, start, i - start));
                start = i + 1;
            }
        }

        return widest;
    }

    // Insertion sort: a few dozen labels, nearly in order from the last frame, and nothing allocated.
    private static void SortByClaim(Span<LabelOrder> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].After(item))
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private LabelFit.Choice Fit(TextLabel label, Vector3 centre, float lineHeight, float scale)
    {
        var wanted = 1f;
        var depth = Vector3.Dot(centre - cameraPosition, cameraForward);
        if (label.minScreenHeight > 0f && depth > 0f)
        {
            wanted = MathF.Max(1f, label.minScreenHeight * depth / (lineHeight * pixelsPerUnit));
        }

        return LabelFit.Choose(label.Text, lineHeight, wanted, label.maxWidth * scale, label.maxHeight * scale, font);
    }

    private static int LineCount(string text)
    {
        var count = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Lines of text centred on <paramref name="centre"/> in the plane of <paramref name="right"/> and
    /// <paramref name="up"/>, as the glyphs or as their outlines; the space at <paramref name="breakAt"/>, if any,
    /// breaks the line.</summary>
    private unsafe void AddLabel(string text, int breakAt, Vector3 centre, Vector3 right, Vector3 up, float lineHeight, Raylib_cs.Color color, bool outline)
    {
        var atlas = font.Font;
        var perPixel = lineHeight / atlas.BaseSize;
        var padding = atlas.GlyphPadding;
        var textureWidth = (float)atlas.Texture.Width;
        var textureHeight = (float)atlas.Texture.Height;
        var lineCount = LineCount(text) + (breakAt >= 0 ? 1 : 0);

        var blockHeight = TextLayout.BlockHeight(lineCount, lineHeight);
        var lineStart = 0;
        var lineIndex = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n' && i != breakAt)
            {
                continue;
            }

            var width = font.RunWidth(text, lineStart, i - lineStart) * lineHeight;
            var origin = centre - right * (width * 0.5f) + up * (blockHeight * 0.5f - lineIndex * lineHeight * FontAtlas.LineSpacing);
            var pen = 0f;
            for (var k = lineStart; k < i; k++)
            {
                var glyph = font.Glyph(text[k], outline, out var source);
                if (text[k] != ' ')
                {
                    var x = pen + (glyph.OffsetX - padding) * perPixel;
                    var y = (glyph.OffsetY - padding) * perPixel;
                    var w = (source.Width + 2 * padding) * perPixel;
                    var h = (source.Height + 2 * padding) * perPixel;
                    var topLeft = origin + right * x - up * y;
                    var uv = new Vector4(
                        (source.X - padding) / textureWidth,
                        (source.Y - padding) / textureHeight,
                        (source.X + source.Width + padding) / textureWidth,
                        (source.Y + source.Height + padding) / textureHeight);
                    labelQuads.Add(atlas.Texture.Id, topLeft, topLeft + right * w, topLeft + right * w - up * h, topLeft - up * h, uv, color);
                }

                pen += font.Advance(text[k]) * perPixel;
            }

            lineStart = i + 1;
            lineIndex++;
        }
    }
}
