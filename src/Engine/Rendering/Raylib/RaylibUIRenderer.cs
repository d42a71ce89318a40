/*
 * Turns a UIDrawList into raylib draw calls in list order, so later commands land on top of
 * earlier ones. For each command, Draw skips what lies off the window, brings the scissor
 * rectangle in step with the clip, loads the shader's uniforms, emits quads through DrawShape,
 * DrawSprite or DrawText, and flushes the batch. Encoded and measured text is kept on its
 * TextBlock and rebuilt by Encode when the text version, font or atlas size changes. Construction,
 * drawing and Dispose all need raylib's graphics context to be alive.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering.Raylib;

/// <summary>Draws the UI draw list with one shader that makes smooth rounded shapes, fills and soft circle masks.</summary>
internal sealed unsafe class RaylibUIRenderer : IDisposable
{
    /// <summary>
    /// Hangs on TextBlock.BackendCache, so it lives as long as its block. Version, AtlasPixels and
    /// Font form the key that DrawText compares before reusing the rest.
    /// </summary>
    private sealed class TextCache
    {
        public int Version = -1;
        public int AtlasPixels;
        public Font? Font;
        /// <summary>
        /// One zero-terminated UTF-8 array per line, ready to hand to raylib as a C string.
        /// </summary>
        public byte[][] Lines = Array.Empty<byte[]>();
        /// <summary>
        /// Measured at AtlasPixels, not at the drawn size; DrawText multiplies by its scale.
        /// </summary>
        public float[] Widths = Array.Empty<float>();
        public float Widest;
    }

    private readonly RaylibTextures textures;
    private readonly RaylibFonts fonts = new();
    private readonly Shader shader;
    private readonly int locMode, locCenter, locHalf, locRot, locRadius, locEllipse, locVisible, locSaturation, locCircle, locCircleMode, locScreenHeight;
    private readonly Texture particleDot = Texture.SoftDot("UI Particle");

    public RaylibUIRenderer(RaylibTextures textures)
    {
        this.textures = textures;
        shader = RL.LoadShaderFromMemory(ShaderSources.UIVertex, ShaderSources.UIFragment);
        // Uniforms are found by their spelling in ShaderSources.UIFragment. A name that does not
        // match yields location -1 rather than an exception, so a rename has to be made in both
        // places.
        locMode = RL.GetShaderLocation(shader, "mode");
        locCenter = RL.GetShaderLocation(shader, "center");
        locHalf = RL.GetShaderLocation(shader, "halfSize");
        locRot = RL.GetShaderLocation(shader, "rot");
        locRadius = RL.GetShaderLocation(shader, "radius");
        locEllipse = RL.GetShaderLocation(shader, "ellipse");
        locVisible = RL.GetShaderLocation(shader, "visible");
        locSaturation = RL.GetShaderLocation(shader, "saturation");
        locCircle = RL.GetShaderLocation(shader, "circle");
        locCircleMode = RL.GetShaderLocation(shader, "circleMode");
        locScreenHeight = RL.GetShaderLocation(shader, "screenHeight");
    }

    public void Draw(UIDrawList list)
    {
        // Runs ahead of the empty-list return, so it is called on frames without UI as well.
        fonts.WarmOne();
        if (list.Count == 0) return;
        // Whatever was queued before is drawn now, while the depth, culling and shader state it
        // was queued under still holds.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(shader);
        float screenHeight = RL.GetRenderHeight();
        float screenWidth = RL.GetRenderWidth();
        // The fragment shader needs this to turn OpenGL's bottom-up pixel rows into the UI's
        // top-down ones.
        RL.SetShaderValue(shader, locScreenHeight, screenHeight, ShaderUniformDataType.Float);
        bool scissor = false;
        Vector4 scissorRect = default;
        var masks = list.CircleMasks;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (OffScreen(ref c, screenWidth, screenHeight)) continue;
            // The scissor is touched only when clipping goes on or off or the rectangle changes,
            // so a run of commands sharing one clip sets it once.
            if (c.Clipped != scissor || (c.Clipped && c.Clip != scissorRect))
            {
                if (scissor) RL.EndScissorMode();
                scissor = c.Clipped;
                scissorRect = c.Clip;
                if (scissor)
                {
                    // An empty clip hides the command entirely. Resetting the flag makes the next
                    // clipped command enter this block again, even if it has the same rectangle.
                    if (c.Clip.Z <= 0 || c.Clip.W <= 0) { RL.EndScissorMode(); scissor = false; continue; }
                    RL.BeginScissorMode((int)MathF.Floor(c.Clip.X), (int)MathF.Floor(c.Clip.Y), (int)MathF.Ceiling(c.Clip.Z), (int)MathF.Ceiling(c.Clip.W));
                }
            }
            SetCommonUniforms(ref c, masks);
            switch (c.Kind)
            {
                case UIDrawKind.Shape: DrawShape(ref c); break;
                case UIDrawKind.Sprite: DrawSprite(ref c); break;
                case UIDrawKind.Text: DrawText(ref c); break;
            }
            // Uniforms take effect at once while rlgl holds vertices back until a flush. Without
            // this one, queued quads would be drawn with the following command's centre, size and
            // mask.
            Rlgl.DrawRenderBatchActive();
        }
        if (scissor) RL.EndScissorMode();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A shape or picture wholly outside the window (a screen parked off to the side, such as the hidden shop)
    /// is neither drawn nor, for a picture, uploaded. Text is always drawn: its glyphs may spill out of its box.
    /// </summary>
    private static bool OffScreen(ref UIDrawCommand c, float width, float height)
    {
        if (c.Kind == UIDrawKind.Text) return false;
        // Half the diagonal covers any rotation; the pixel is the shape's smoothed edge.
        float reach = c.Size.Length() * 0.5f + 1f;
        // A 30 x 40 shape has a diagonal of 50 and so a reach of 26: it is skipped once its centre
        // X falls below -26, and still drawn at exactly -26.
        return c.Center.X + reach < 0 || c.Center.X - reach > width || c.Center.Y + reach < 0 || c.Center.Y - reach > height;
    }

    private void SetCommonUniforms(ref UIDrawCommand c, ReadOnlySpan<UICircleMask> masks)
    {
        // The numbers are the shader's own: 0 computes a shape, 1 samples a texture, and 2 samples
        // it but leaves out the fill cut, so Visible has no effect on text.
        int mode = c.Kind switch { UIDrawKind.Shape => 0, UIDrawKind.Sprite => 1, _ => 2 };
        RL.SetShaderValue(shader, locMode, mode, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, locCenter, c.Center, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, locHalf, c.Size * 0.5f, ShaderUniformDataType.Vec2);
        float a = c.Rotation * MathF.PI / 180f;
        // Cosine and sine are worked out once here; the shader uses them to turn each pixel back
        // into the element's unrotated space.
        RL.SetShaderValue(shader, locRot, new Vector2(MathF.Cos(a), MathF.Sin(a)), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, locRadius, c.CornerRadius, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locEllipse, c.Shape == SpriteShape.Ellipse ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(shader, locVisible, c.Visible, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, locSaturation, c.Saturation, ShaderUniformDataType.Float);
        // An index outside the mask list means no mask. Mode 0 must then be written explicitly,
        // because the uniform keeps the previous command's value.
        if (c.CircleMask >= 0 && c.CircleMask < masks.Length)
        {
            var m = masks[c.CircleMask];
            // Softness is held to at least one pixel so that the two edges of the shader's
            // smoothstep never meet, where its result is undefined.
            RL.SetShaderValue(shader, locCircle, new Vector4(m.Center, m.Radius, Math.Max(1f, m.Softness)), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(shader, locCircleMode, m.Inverted ? 2 : 1, ShaderUniformDataType.Int);
        }
        else RL.SetShaderValue(shader, locCircleMode, 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Emits only a covering quad; the fragment shader finds the outline from the pixel position
    /// and the uniforms. The quad's centre and rotation must therefore agree with those set in
    /// SetCommonUniforms.
    /// </summary>
    private static void DrawShape(ref UIDrawCommand c)
    {
        // One pixel of margin so the smoothed edge is not cut by the quad.
        float hw = c.Size.X / 2 + 1, hh = c.Size.Y / 2 + 1;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Center.X, c.Center.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(-hw, -hh);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(-hw, hh);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(hw, hh);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(hw, -hh);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    private void DrawSprite(ref UIDrawCommand c)
    {
        var texture = c.Texture ?? particleDot;
        var gpu = textures.Get(texture);
        // Laid out as x, y, width, height in texture pixels; without a sprite the whole texture is
        // used.
        var src = c.Sprite is { } s ? s.PixelRect : new Vector4(0, 0, texture.Width, texture.Height);
        // X and Y hold the centre, not a corner: the origin of half the size shifts the picture
        // back and makes it rotate about its middle.
        var dest = new Rectangle(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
        var origin = c.Size / 2;
        var tint = RaylibRenderBackend.ToRl(c.Color);
        if (c.SliceBorder != Vector4.Zero && c.Sprite is { } sliced)
        {
            // The command's SliceBorder only switches slicing on. The widths come from the sprite,
            // in the order left, bottom, right, top, and lose their fractions.
            var b = sliced.Border;
            var info = new NPatchInfo
            {
                Source = new Rectangle(src.X, src.Y, src.Z, src.W),
                Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            RL.DrawTextureNPatch(gpu, info, dest, origin, c.Rotation, tint);
        }
        else RL.DrawTexturePro(gpu, new Rectangle(src.X, src.Y, src.Z, src.W), dest, origin, c.Rotation, tint);
    }

    private void DrawText(ref UIDrawCommand c)
    {
        var block = c.Text!;
        int atlasPx = RaylibFonts.Step(c.FontAtlasPixels);
        var font = fonts.Get(block.Font, atlasPx);
        var cache = block.BackendCache as TextCache;
        if (cache is null || cache.Version != block.Version || cache.AtlasPixels != atlasPx || !ReferenceEquals(cache.Font, block.Font))
        {
            cache ??= new TextCache();
            Encode(block, cache, font, atlasPx);
            block.BackendCache = cache;
        }
        // Widths scale in proportion because letter spacing is also a fixed share of the font
        // size. With a 32 px atlas and 24 px text the scale is 0.75, so a line measured at 200 is
        // 150 wide; shrunk to a 100 px box, the text becomes 16 px and the scale 0.5.
        float scale = c.FontPixels / atlasPx;
        float fontPx = c.FontPixels;
        // A line wider than its rectangle (a narrow window, a long caption) is drawn smaller to fit it.
        float widest = cache.Widest * scale;
        if (block.ShrinkToFit && c.Size.X > 1f && widest > c.Size.X)
        {
            float k = c.Size.X / widest;
            fontPx *= k;
            scale *= k;
        }
        float spacing = fontPx * 0.02f;
        float lineHeight = fontPx * block.LineSpacing;
        int n = cache.Lines.Length;
        // The last line counts only its font size, without line spacing: three lines at 20 px and
        // spacing 1.2 make 24 * 2 + 20 = 68.
        float blockHeight = lineHeight * (n - 1) + fontPx;
        float halfW = c.Size.X / 2, halfH = c.Size.Y / 2;
        // Relies on the alignment values running row by row through a 3 x 3 grid: 5 gives column 2
        // and row 1, which is right and middle.
        int column = (int)block.Alignment % 3, row = (int)block.Alignment / 3;
        float top = row == 0 ? -halfH : row == 1 ? -blockHeight / 2 : halfH - blockHeight;
        var tint = RaylibRenderBackend.ToRl(c.Color);
        var shadow = RaylibRenderBackend.ToRl(c.ShadowColor);
        var outline = RaylibRenderBackend.ToRl(c.OutlineColor);
        float ring = MathF.Max(1f, c.OutlineWidth);
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Center.X, c.Center.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        for (int i = 0; i < n; i++)
        {
            float w = cache.Widths[i] * scale;
            float x = column == 0 ? -halfW : column == 1 ? -w / 2 : halfW - w;
            var pos = new Vector2(x, top + i * lineHeight);
            fixed (byte* p = cache.Lines[i])
            {
                // The shadow goes first to lie beneath outline and face. Its offset is applied
                // inside the rotated matrix, so it turns with the text.
                if (c.ShadowColor.A > 0.002f)
                    RL.DrawTextEx(font, (sbyte*)p, pos + c.ShadowOffset, fontPx, spacing, shadow);
                // The outline: the glyphs drawn eight times around their place, under the face.
                if (c.OutlineColor.A > 0.002f)
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        RL.DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring, fontPx, spacing, outline);
                    }
                RL.DrawTextEx(font, (sbyte*)p, pos, fontPx, spacing, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Dropping carriage returns makes Windows line ends count as one break. Split returns at least
    /// one entry, so empty text still gives one empty line.
    /// </summary>
    private static void Encode(TextBlock block, TextCache cache, Raylib_cs.Font font, int atlasPx)
    {
        var lines = block.Value.Replace("\r", "").Split('\n');
        cache.Lines = new byte[lines.Length][];
        cache.Widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            // The extra byte stays zero and ends the string for raylib: "é" takes 2 bytes and gets
            // an array of 3.
            var bytes = new byte[Encoding.UTF8.GetByteCount(lines[i]) + 1];
            Encoding.UTF8.GetBytes(lines[i], 0, lines[i].Length, bytes, 0);
            cache.Lines[i] = bytes;
            // The 0.02 spacing share must equal the one in DrawText, or alignment and shrinking
            // would work from wrong widths.
            fixed (byte* p = bytes) cache.Widths[i] = RL.MeasureTextEx(font, (sbyte*)p, atlasPx, atlasPx * 0.02f).X;
        }
        cache.Widest = cache.Widths.Length == 0 ? 0f : cache.Widths.Max();
        cache.Version = block.Version;
        cache.AtlasPixels = atlasPx;
        cache.Font = block.Font;
    }

    /// <summary>
    /// Frees the fonts and shader made here; the textures object was passed in and is left alone.
    /// </summary>
    public void Dispose()
    {
        fonts.Release();
        RL.UnloadShader(shader);
    }
}
