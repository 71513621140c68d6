/*
 * Turns the current UI state into raylib calls in separate passes, each painting over what is
 * already there, so the caller's order decides what ends up on top. The canvas pass walks the UI
 * system's sorted graphics, sets the scissor for the list a graphic sits in, draws the graphic,
 * then draws the controls on the same object. All passes share one text renderer and reach
 * textures through the GPU resources, with source regions in texture pixels and destinations in
 * top-left screen pixels. The clip rectangle and the set of drawn controls are state of the canvas
 * pass, reset when it starts; the caret clock and the set of logged failures outlive it.
 */
using System.Numerics;
using Paradrop.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Paradrop.Desktop;

/// <summary>
/// Draws the UI over the world: the canvases' widgets in the engine's drawing order (images,
/// raw images, texts, buttons in their state colours, sliders, text boxes, on-screen controls,
/// recycling lists clipped to their rectangle), then the immediate-mode GUI pass, then a movie.
///
/// Textures keep the engine's convention that pixel row 0 is the bottom (as texture coordinate
/// v = 0 in 3D), so 2D drawing flips them; render targets are bottom-up in GL as well.
/// </summary>
internal sealed class UiRenderer
{
    readonly GpuResources gpu;
    readonly TextRenderer text;
    /// <summary>
    /// Controls already painted in this canvas pass. DrawControls runs once per graphic, so an
    /// object with two graphics would otherwise paint its slider or text box twice.
    /// </summary>
    readonly HashSet<Selectable> drawnControls = new();
    readonly HashSet<string> failures = new();
    /// <summary>
    /// GetTime value, in seconds, from which the caret's blink cycle is counted.
    /// </summary>
    double blinkStart;

    public UiRenderer(GpuResources gpu, TextRenderer text) { this.gpu = gpu; this.text = text; }

    static RL.Color C(Color c) => SceneRenderer.ToRl(c);
    static RL.Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void DrawCanvases(Runtime rt)
    {
        drawnControls.Clear();
        var ui = rt.Service<UISystem>();
        var order = ui.DrawOrder(rt);
        // The previous pass switches its scissor off at the end but leaves this field set. Without
        // the reset, a first widget in that same list would compare as already clipped and draw
        // unclipped.
        clip = null;
        for (int i = 0; i < order.Count; i++)
        {
            var (g, canvas) = order[i];
            var rtf = g.GetComponent<RectTransform>();
            if (rtf == null) continue;
            var list = g.GetComponentInParent<ScrollList>();
            Rect? want = list != null && list.GetComponent<RectTransform>() is { } lr ? lr.ScreenRect : null;
            // Each change of clip flushes the batch, so neighbours in the drawing order that share
            // a list keep the scissor as it is.
            if (!Same(want, clip))
            {
                clip = want;
                RestoreClip();
            }
            var rect = rtf.ScreenRect;
            // Rectangles are already in screen pixels, while font sizes and paddings are in canvas
            // units and need this factor.
            float k = canvas.ScaleFactor;
            // Caught per graphic, so one widget that throws does not stop the rest of the UI from
            // being drawn.
            try
            {
                switch (g)
                {
                    case Image img: DrawImage(img, rect); break;
                    case RawImage raw: DrawRaw(raw, rect); break;
                    case Text t:
                        text.Draw(t.Content, rect, t.FontSize, t.Color, t.Alignment, t.Bold, t.Italic, t.RichText, t.WrapLines, t.LineSpacing, k, t.Shadow);
                        break;
                }
                // Comes after the graphic, so a slider or text box lies over an image on its own
                // object.
                DrawControls(g.GameObject, rect, k);
            }
            catch (Exception e)
            {
                var msg = $"UI drawing of '{g.GameObject.Name}' failed: {e.Message}";
                // The exception text is part of the key, so one widget can log several different
                // failures. At 100 distinct messages logging stops, which bounds both the set and
                // the log when the text varies from frame to frame.
                if (failures.Count < 100 && failures.Add(msg)) Log.Error(msg + " (reported once)");
            }
        }
        if (clip != null) { Rlgl.DrawRenderBatchActive(); EndScissorMode(); }
    }

    Rect? clip;

    /// <summary>Clips to the recycling list being drawn (again after a widget clipped itself), or not at all.</summary>
    void RestoreClip()
    {
        // raylib queues geometry and the scissor acts when the queue is drawn, so what is queued
        // so far must go out under the old rectangle first.
        Rlgl.DrawRenderBatchActive();
        if (clip is Rect w) BeginScissorMode((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
        else EndScissorMode();
    }

    /// <summary>
    /// Two nulls, meaning no clip, count as equal, and a null never equals a rectangle. The floats
    /// are compared exactly; a tiny difference only costs another flush.
    /// </summary>
    static bool Same(Rect? a, Rect? b) => a is Rect x ? b is Rect y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b == null;

    void DrawImage(Image img, Rect rect)
    {
        var color = img.Color;
        var sel = img.GetComponent<Selectable>();
        // The first match wins. A Button takes its look from StateTint alone, while the disabled
        // dimming reaches other selectables, including a TouchButton that is not pressed. Tints
        // multiply alpha too, so the opacity test comes after them.
        if (sel is Button b) color *= b.StateTint;
        else if (sel is TouchButton tb && tb.IsPressed) color *= tb.PressedTint;
        else if (sel != null && !sel.Interactable) color *= new Color(0.6f, 0.6f, 0.6f, 0.6f);
        if (color.a <= 0f) return;
        var sprite = img.Sprite;
        var tex = sprite != null ? gpu.Get(sprite.Texture) : gpu.White;
        // The source region is in pixels: the sprite's own region, the whole texture if it has
        // none, or all of the white texture when there is no sprite.
        var region = sprite?.Region ?? (sprite != null ? new Rect(0, 0, sprite.Texture.Width, sprite.Texture.Height) : new Rect(0, 0, tex.Width, tex.Height));
        if (img.PreserveAspect && sprite != null && region.Height > 0 && rect.Height > 0)
        {
            // Shrinks one side and centres the result. A 200x100 region in a 100x100 rectangle has
            // ratios 2 and 1, so the height becomes 50 and the top moves down by 25.
            float ar = region.Width / region.Height, rr = rect.Width / rect.Height;
            if (ar > rr) { float h = rect.Width / ar; rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h); }
            else { float w = rect.Height * ar; rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height); }
        }
        if (img.Type == ImageType.Filled)
        {
            float f = Mathf.Clamp01(img.FillAmount);
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    // Source and destination are cut by the same fraction, so the picture is
                    // uncovered rather than squeezed.
                    region = new Rect(region.X, region.Y, region.Width * f, region.Height);
                    rect = new Rect(rect.X, rect.Y, rect.Width * f, rect.Height);
                    break;
                case FillMethod.Vertical:
                    // Fills from the bottom up.
                    region = new Rect(region.X, region.Y, region.Width, region.Height * f);
                    // Row 0 is the bottom, so the shortened region keeps the lowest rows and the
                    // rectangle must move down to match. With height 80 and f 0.25 it starts 60
                    // lower and is 20 high.
                    rect = new Rect(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f);
                    break;
                case FillMethod.Radial360:
                    DrawRadial(tex, region, rect, f, color);
                    return;
            }
        }
        DrawTex(tex, region, rect, color, sprite != null);
    }

    /// <summary>Draws a region of an engine texture (row 0 at the bottom) into a top-left rectangle.</summary>
    static void DrawTex(RL.Texture2D tex, Rect region, Rect dest, Color color, bool flip)
    {
        // A negative source height makes raylib draw the rows flipped: memory row 0 at the bottom.
        var src = new RL.Rectangle(region.X, region.Y, region.Width, flip ? -region.Height : region.Height);
        DrawTexturePro(tex, src, R(dest), Vector2.Zero, 0f, C(color));
    }

    /// <summary>A pie from the bottom centre, clockwise, covering the fill fraction.</summary>
    static void DrawRadial(RL.Texture2D tex, Rect region, Rect rect, float fill, Color color)
    {
        var k = color.ToColor32();
        var center = rect.Center;
        // A full circle gets 48 slices and a quarter 12; small fills still get 3.
        int steps = Math.Max(3, (int)(48 * fill));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)RL.DrawMode.Triangles);
        Rlgl.Color4ub(k.r, k.g, k.b, k.a);
        Vector2 Point(float a)
        {
            // Angle 0 points down (the bottom), increasing clockwise on screen; clamp the ray to the box.
            var d = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            // Distance along the ray to the left or right edge. A nearly vertical ray never meets
            // them, so a huge value lets the other axis decide and avoids dividing by zero.
            float sx = MathF.Abs(d.X) < 1e-5f ? float.MaxValue : rect.Width * 0.5f / MathF.Abs(d.X);
            float sy = MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : rect.Height * 0.5f / MathF.Abs(d.Y);
            return center + d * MathF.Min(sx, sy);
        }
        void V(Vector2 p)
        {
            float u = (region.X + (p.X - rect.X) / rect.Width * region.Width) / tex.Width;
            // Screen y grows downward but texture rows grow upward, so the fraction is inverted:
            // the rectangle's top edge samples the region's last row.
            float v = (region.Y + (1f - (p.Y - rect.Y) / rect.Height) * region.Height) / tex.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        float total = fill * MathF.PI * 2f;
        for (int i = 0; i < steps; i++)
        {
            var a = Point(total * i / steps);
            var b = Point(total * (i + 1) / steps);
            // The later point comes before the earlier one because the sweep is clockwise and
            // raylib culls triangles that are not counter-clockwise on screen.
            V(center); V(b); V(a);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawRaw(RawImage raw, Rect rect)
    {
        if (raw.Color.a <= 0f) return;
        var uv = raw.UVRect;
        // A render texture takes precedence over a plain texture set on the same widget.
        if (raw.RenderTexture != null)
        {
            var target = gpu.Get(raw.RenderTexture).Texture;
            // UVRect is in fractions of the texture and DrawTex wants pixels: y 0.5 and height 0.5
            // on a 256-pixel target select rows 128 to 256, the upper half.
            var region = new Rect(uv.X * target.Width, uv.Y * target.Height, uv.Width * target.Width, uv.Height * target.Height);
            DrawTex(target, region, rect, raw.Color, true);
            return;
        }
        var tex = raw.Texture != null ? gpu.Get(raw.Texture) : gpu.White;
        var reg = new Rect(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTex(tex, reg, rect, raw.Color, raw.Texture != null);
    }

    void DrawControls(GameObject go, Rect rect, float k)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Add must stay the last test, since it records the control as drawn; an inactive one
            // is skipped without being recorded.
            if (c is not Selectable s || !s.IsActiveAndEnabled || !drawnControls.Add(s)) continue;
            switch (s)
            {
                case Slider sl: DrawSlider(sl, rect); break;
                case InputField f: DrawField(f, rect, k); break;
                case TouchJoystick j: DrawJoystick(j, rect, k); break;
            }
        }
    }

    static void DrawSlider(Slider s, Rect r)
    {
        float dim = s.Interactable ? 1f : 0.5f;
        float barH = MathF.Max(4f, r.Height * 0.3f);
        var bar = new Rect(r.X, r.Y + (r.Height - barH) * 0.5f, r.Width, barH);
        DrawRectangleRec(R(bar), C(s.BackgroundColor * dim));
        float t = Mathf.Clamp01(s.NormalizedValue);
        DrawRectangleRec(R(new Rect(bar.X, bar.Y, bar.Width * t, bar.Height)), C(s.FillColor * dim));
        float hw = MathF.Max(8f, r.Height * 0.5f);
        // Centred on the end of the fill, so at 0 and 1 half of the handle sticks out past the
        // track.
        var handle = new Rect(r.X + r.Width * t - hw * 0.5f, r.Y, hw, r.Height);
        var hc = s.IsPressed ? s.HandleColor * new Color(0.8f, 0.8f, 0.8f, 1f) : s.IsHovered ? s.HandleColor : s.HandleColor * new Color(0.92f, 0.92f, 0.92f, 1f);
        DrawRectangleRec(R(handle), C(hc * dim));
    }

    void DrawField(InputField f, Rect r, float k)
    {
        DrawRectangleRec(R(r), C(f.BackgroundColor));
        if (f.IsFocused) DrawRectangleLinesEx(R(r), MathF.Max(1f, k), C(new Color(1f, 0.8f, 0.3f, 0.9f)));
        var inner = new Rect(r.X + 6 * k, r.Y, MathF.Max(0, r.Width - 12 * k), r.Height);
        bool empty = f.Content.Length == 0;
        // Text longer than the box scrolls left so the end (and the caret) stays in view.
        float textWidth = empty ? 0f : text.Measure(f.Content, f.FontSize * k, false).X;
        // With an inner width of 100, text 130 wide and k 1, the shift is 32, which puts the caret
        // at 130 + 1 - 32 = 99, just inside the right edge.
        float shift = MathF.Max(0f, textWidth + 2f * k - inner.Width);
        // Sends out the background and focus frame under the outer clip before the field sets its
        // own.
        Rlgl.DrawRenderBatchActive();
        BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        // Widened by as much as it moves left, so the right edge stays where it was.
        inner = new Rect(inner.X - shift, inner.Y, inner.Width + shift, inner.Height);
        if (empty && !f.IsFocused)
            text.Draw(f.Placeholder, inner, f.FontSize, f.TextColor * new Color(1, 1, 1, 0.5f), TextAnchor.MiddleLeft, italic: true, rich: false, wrap: false, scale: k);
        else
            text.Draw(f.Content, inner, f.FontSize, f.TextColor, TextAnchor.MiddleLeft, rich: false, wrap: false, scale: k);
        // The caret shows for the first 0.55 of each second since blinkStart. An empty focused
        // field shows it without the placeholder.
        if (f.IsFocused && ((GetTime() - blinkStart) % 1.0) < 0.55)
        {
            float x = inner.X + textWidth + 1;
            float h = f.FontSize * k * 1.1f;
            DrawRectangleRec(new RL.Rectangle(x, r.Y + (r.Height - h) * 0.5f, MathF.Max(1f, k * 1.5f), h), C(f.TextColor));
        }
        // Flushes the text and caret while the field's scissor still holds, then returns to the
        // list's clip or to none.
        RestoreClip();
    }

    static void DrawJoystick(TouchJoystick j, Rect r, float k)
    {
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        DrawCircleLinesV(c, radius, C(new Color(1, 1, 1, 0.5f)));
        // The knob's Y counts upward and the screen's downward, hence the minus: (0, 1) with
        // radius 50 lands 50 pixels above the centre.
        var knob = c + new Vector2(j.Knob.X, -j.Knob.Y) * radius;
        DrawCircleV(knob, radius * 0.35f, C(new Color(1, 1, 1, j.IsPressed ? 0.7f : 0.4f)));
    }

    // ---- the immediate-mode GUI pass ----
    static readonly Color BoxColor = new(0.1f, 0.1f, 0.12f, 0.75f);

    /// <summary>
    /// Commands are painted in list order, so later ones cover earlier ones. Text is 14 pixels
    /// whatever the canvas scale, as no scale is passed.
    /// </summary>
    public void DrawGui(Runtime rt)
    {
        var mouse = rt.Input.MousePositionTopLeft;
        var cmds = rt.Gui.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var cmd = cmds[i];
            var r = cmd.Rect;
            switch (cmd.Kind)
            {
                case GuiCommandKind.Texture:
                    if (cmd.Texture != null)
                        DrawTex(gpu.Get(cmd.Texture), new Rect(0, 0, cmd.Texture.Width, cmd.Texture.Height), r, cmd.Color, true);
                    break;
                case GuiCommandKind.Box:
                    DrawRectangleRec(R(r), C(BoxColor * cmd.Color));
                    text.Draw(cmd.Text, new Rect(r.X + 4, r.Y + 3, r.Width - 8, r.Height - 6), 14, cmd.Color, TextAnchor.UpperCenter);
                    break;
                case GuiCommandKind.Label:
                    text.Draw(cmd.Text, r, 14, cmd.Color, TextAnchor.UpperLeft);
                    break;
                case GuiCommandKind.Button:
                {
                    // Hover and press only choose colours here. While the cursor is locked no
                    // button lights up, wherever the mouse position lies.
                    bool hover = r.Contains(mouse) && !rt.Input.CursorLocked;
                    bool down = hover && IsMouseButtonDown(RL.MouseButton.Left);
                    var bg = down ? new Color(0.35f, 0.35f, 0.4f, 0.9f) : hover ? new Color(0.25f, 0.25f, 0.3f, 0.85f) : new Color(0.16f, 0.16f, 0.2f, 0.8f);
                    DrawRectangleRec(R(r), C(bg * cmd.Color));
                    DrawRectangleLinesEx(R(r), 1, C(new Color(1, 1, 1, 0.25f) * cmd.Color));
                    text.Draw(cmd.Text, new Rect(r.X + 3, r.Y, r.Width - 6, r.Height), 14, cmd.Color, TextAnchor.MiddleCenter);
                    break;
                }
            }
        }
    }

    // ---- the movie stand-in ----
    public void DrawMovie(Runtime rt, int w, int h)
    {
        var movie = MoviePlayer.Of(rt);
        if (!movie.IsPlaying) return;
        // Opaque black over the whole area hides what was drawn before, so this pass has to follow
        // the others.
        DrawRectangle(0, 0, w, h, new RL.Color(0, 0, 0, 255));
        var cmds = movie.Frame.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var cmd = cmds[i];
            switch (cmd.Kind)
            {
                case GuiCommandKind.Box: DrawRectangleRec(R(cmd.Rect), C(cmd.Color)); break;
                case GuiCommandKind.Texture:
                    if (cmd.Texture != null) DrawTex(gpu.Get(cmd.Texture), new Rect(0, 0, cmd.Texture.Width, cmd.Texture.Height), cmd.Rect, cmd.Color, true);
                    break;
                // Every kind other than Box and Texture is shown as centred text, labels and
                // buttons alike.
                default: text.Draw(cmd.Text, cmd.Rect, 28, cmd.Color, TextAnchor.MiddleCenter); break;
            }
        }
    }

    /// <summary>
    /// Restarts the cycle at its visible part, so the caret of a focused field shows for the next
    /// 0.55 seconds.
    /// </summary>
    public void ResetBlink() => blinkStart = GetTime();
}
