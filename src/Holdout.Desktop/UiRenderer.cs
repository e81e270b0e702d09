/*
 * Draws a game's interface with raylib in two passes, one for bars and labels tied to world
 * objects and one for the widget tree. The world pass paints bars as it meets them, but collects
 * labels in a shared list so they can be sorted and moved apart before they are painted. The
 * canvas pass lays out the tree, then gives each widget in the draw list a scissor area worked out
 * from its scroll-view ancestors and hands it to a draw method chosen by type. Scissor state is
 * shared through two fields, so clip changes must go through SetClip, PushClip and PopClip. Text
 * from both passes ends up in the same rich-text measuring and drawing code, and sprites are built
 * from simple shapes sized from their box.
 */
using System.Numerics;
using Holdout.Platform;
using Raylib_cs;
using GColor = Holdout.Platform.Color;
using GImage = Holdout.Platform.Image;
using GCamera = Holdout.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// Draws the UI: world-space labels and bars projected through the main camera, then every canvas
/// in <see cref="UiRoot.DrawList"/> order. Widgets inside a scroll view are clipped to it.
/// </summary>
internal sealed class UiRenderer(FontSet fonts)
{
    /// <summary>
    /// Mirrors the scissor area now active in raylib, with null for none. SetClip trusts it to skip
    /// needless changes, so starting or ending a scissor anywhere else would put the two out of
    /// step.
    /// </summary>
    private Rect? clip;
    /// <summary>
    /// One saved clip for each open PushClip. Null is a real entry here, since the outer state may
    /// be no clip at all.
    /// </summary>
    private readonly Stack<Rect?> clipStack = new();

    // ---- world space ------------------------------------------------------------------

    public void DrawWorldUi(World world, GCamera? cam, Vector2 screen)
    {
        if (cam == null) return;
        float s = world.Ui.Scale;
        // The lists are reused between calls, so without this the labels of the last call would be
        // drawn again.
        labels.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                // Bars are painted at once and labels only after the loop, so labels lie over the
                // bars whatever the object order.
                if (c is WorldBar bar && bar.Enabled) DrawWorldBar(bar, cam, screen, s);
                else if (c is WorldLabel label && label.Enabled) MeasureWorldLabel(label, cam, screen, s);
            }
        }
        // Nearest (lowest on screen) first; each later label that would cover a placed one moves up.
        labels.Sort((a, b) => b.Box.Bottom.CompareTo(a.Box.Bottom));
        placed.Clear();
        // The HUD's buttons count as placed: a label does not hide behind them but moves clear.
        WorldLabelLayout.AddHudObstacles(world.Ui, placed);
        foreach (var l in labels)
        {
            // Place sees the HUD boxes and the labels handled so far. The box it returns is
            // stored, not the measured one, so later labels work against where this one really
            // ended up.
            var box = WorldLabelLayout.Place(l.Box, placed, screen, 4 * s);
            placed.Add(box);
            DrawWorldLabel(l, box, s);
        }
    }

    /// <summary>
    /// A label that passed the visibility tests, with its parsed lines kept so that drawing needs
    /// no second parse. Widths were measured at Px and are only right for that size. Box is the
    /// wanted position, before Place moves it.
    /// </summary>
    private readonly record struct PendingLabel(WorldLabel Label, List<List<RichText.Run>> Lines, float[] Widths, float Px, float Alpha, Rect Box);
    private readonly List<PendingLabel> labels = new();
    private readonly List<Rect> placed = new();

    private void DrawWorldBar(WorldBar bar, GCamera cam, Vector2 screen, float s)
    {
        // The small margin lets a bar that is full but for float rounding count as full.
        if (bar.HideWhenFull && bar.Fill >= 0.999f) return;
        var p = cam.WorldToScreen(bar.Transform.Position + bar.Offset, screen.X, screen.Y);
        // A depth of zero or less counts as not in front of the camera, so the projected X and Y
        // are not used.
        if (p.Z <= 0) return;
        // The height has a floor of 2 pixels so that a thin bar does not vanish at a small UI
        // scale.
        float w = bar.Size.X * s, h = MathF.Max(2, bar.Size.Y * s);
        var r = new Rectangle(p.X - w / 2, p.Y - h / 2, w, h);
        // The backing is one scaled unit larger on each side, which leaves a dark outline around
        // the bar.
        Raylib.DrawRectangleRounded(Grow(r, s), 0.5f, 4, new RColor(0, 0, 0, 140));
        Raylib.DrawRectangleRounded(r, 0.5f, 4, Colors.ToRay(bar.BackColor));
        float f = Math.Clamp(bar.Fill, 0, 1);
        if (f > 0) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, w * f, h), 0.5f, 4, Colors.ToRay(bar.FillColor));
        if (Colors.Safe) DrawSideMark(bar, r, f, s);
    }

    /// <summary>Colour-blind palette: the side as a shape left of the bar (a down triangle for
    /// zombies, a dot for our side) and a "!" right of a bar under a quarter.</summary>
    private void DrawSideMark(WorldBar bar, Rectangle r, float fill, float s)
    {
        // The side is read from the nearest tagged object at or above the bar's owner. If the
        // climb reaches the top without a tag no shape is drawn, but the low-health mark below
        // still can be.
        var root = bar.Owner;
        while (root.Parent != null && root.Tag == Tags.Untagged) root = root.Parent;
        // The mark's centre sits three quarters of its size left of the bar, so a gap of a quarter
        // remains: a mark of 8 pixels ends 2 pixels before the bar.
        float m = MathF.Max(7, r.Height * 1.6f), cx = r.X - m * 0.75f, cy = r.Y + r.Height / 2;
        if (root.Tag == Tags.Enemy)
        {
            // The order top left, bottom, top right is counter-clockwise on screen, the only
            // winding raylib fills. Swapping two points would make the triangle disappear.
            Raylib.DrawTriangle(new Vector2(cx - m / 2, cy - m / 2), new Vector2(cx, cy + m / 2), new Vector2(cx + m / 2, cy - m / 2), Colors.ToRay(Palette.Danger));
            Raylib.DrawTriangleLines(new Vector2(cx - m / 2, cy - m / 2), new Vector2(cx, cy + m / 2), new Vector2(cx + m / 2, cy - m / 2), new RColor(0, 0, 0, 200));
        }
        else if (root.Tag is Tags.Soldier or Tags.Player)
        {
            Raylib.DrawCircleV(new Vector2(cx, cy), m / 2, Colors.ToRay(Palette.Health));
            Raylib.DrawCircleLinesV(new Vector2(cx, cy), m / 2, new RColor(0, 0, 0, 200));
        }
        if (fill < 0.25f) fonts.Draw("!", new Vector2(r.X + r.Width + 3 * s, cy - m * 0.7f), m * 1.4f, Colors.ToRay(Palette.Danger), true);
    }

    private void MeasureWorldLabel(WorldLabel label, GCamera cam, Vector2 screen, float s)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var p = cam.WorldToScreen(label.Transform.Position + label.Offset, screen.X, screen.Y);
        if (p.Z <= 0) return;
        float alpha = 1, rise = 0;
        // A lifetime of zero or less means a permanent label, which neither fades nor rises and is
        // kept out of the division.
        if (label.Lifetime > 0)
        {
            float k = Math.Clamp(label.Age / label.Lifetime, 0, 1);
            // The fade starts slowly and ends fast: halfway through, alpha is 0.75 and the label
            // has risen 20 scaled units; at the end they are 0 and 40.
            alpha = 1 - k * k;
            rise = k * 40 * s;
        }
        float px = label.FontSize * s;
        var lines = RichText.Parse(label.Text);
        // Measured as bold because DrawWorldLabel draws in bold. The two must agree or lines would
        // sit off centre.
        var size = MeasureRich(lines, px, true, out var widths);
        // The projected point is the middle of the box's bottom edge, so text grows upward from it
        // and more lines do not cover the object.
        var box = new Rect(p.X - size.X / 2, p.Y - rise - size.Y, size.X, size.Y);
        // Far off screen: not drawn (a label is only pulled in when its point is near the edge).
        if (box.Right < -box.W || box.X > screen.X + box.W || box.Bottom < -box.H || box.Y > screen.Y + box.H) return;
        labels.Add(new PendingLabel(label, lines, widths, px, alpha, box));
    }

    private void DrawWorldLabel(PendingLabel l, Rect box, float s)
    {
        var label = l.Label;
        if (label.Background is { } bg)
        {
            // At scale 1 the background reaches 6 pixels past the text at the sides and 3.6 above
            // and below. Its own alpha is multiplied by the label's, so both fade together.
            float pad = 6 * s;
            Raylib.DrawRectangleRounded(new Rectangle(box.X - pad, box.Y - pad * 0.6f, box.W + pad * 2, box.H + pad * 1.2f), 0.5f, 6,
                Colors.ToRay(bg.WithAlpha(bg.A * l.Alpha)));
        }
        // The box is exactly as tall as the text, so a vertical alignment of 0 is enough.
        DrawRichLines(l.Lines, l.Widths, box, l.Px, TextAlign.Center, 0, label.Color.WithAlpha(label.Color.A * l.Alpha), true, true);
    }

    // ---- screen canvas ----------------------------------------------------------------

    /// <summary>The player's text size, read each frame.</summary>
    private float textSize = 1f;

    public void DrawCanvas(Engine engine, World world)
    {
        textSize = engine.PlayerSettings.TextSize;
        var ui = world.Ui;
        // Layout runs before the scale and any widget's Rect are read, because everything below
        // draws from those values.
        ui.Layout();
        float s = ui.Scale;
        // This resets only the record and does not end a scissor, so it relies on none being open
        // on entry. The pass keeps that rule itself by ending with SetClip(null).
        clip = null;
        clipStack.Clear();
        foreach (var w in ui.DrawList())
        {
            SetClip(ClipFor(w));
            switch (w)
            {
                // Cases are tried from top to bottom. ScrollView is a kind of Panel, so its case
                // must stand before the Panel one or its scroll bar would not be reached.
                case Canvas or LayoutGroup: break;
                case Button b: DrawButton(engine, b, s); break;
                case ScrollView sv: DrawPanel(sv, s); DrawScrollBar(sv, s); break;
                case Panel p:
                    if (p.Modal)
                    {
                        // The dimming must cover the whole screen even when the modal panel sits
                        // in a scroll view, so the clip is lifted for it and then put back for the
                        // panel. The extra pixel makes up for the fraction lost in the cast to
                        // int.
                        SetClip(null);
                        Raylib.DrawRectangle(0, 0, (int)ui.ScreenSize.X + 1, (int)ui.ScreenSize.Y + 1, new RColor(8, 12, 18, 150));
                        SetClip(ClipFor(w));
                    }
                    DrawPanel(p, s);
                    break;
                case Text t: DrawText(t, s); break;
                case GImage img: DrawImage(engine, img, s); break;
                case Slider sl: DrawSlider(sl, s); break;
                case Toggle tg: DrawToggle(tg, s); break;
                case Joystick j: DrawJoystick(j, s); break;
            }
        }
        // Closes the last widget's scissor, so that the focus ring is not cut by it and none stays
        // open after the pass.
        SetClip(null);
        DrawFocusRing(ui.Focus, s);
    }

    /// <summary>The pad's focus ring: a gold outline around the focused control, over everything.</summary>
    private static void DrawFocusRing(PadFocus focus, float s)
    {
        if (!focus.Engaged || focus.Focused is not { } w) return;
        // A widget that is not a Panel gives null, which survives the multiplication and falls
        // back to a radius of 8 scaled units.
        float pad = 5 * s, radius = (w as Panel)?.CornerRadius * s ?? 8 * s;
        var r = new Rect(w.Rect.X - pad, w.Rect.Y - pad, w.Rect.W + 2 * pad, w.Rect.H + 2 * pad);
        // The radius grows by the same padding as the rectangle, which keeps the ring's corners
        // parallel to the control's.
        RoundedRect(r, radius + pad, Colors.ToRay(Palette.Gold.WithAlpha(0.18f)));
        RoundedBorder(r, radius + pad, 6 * s, Colors.ToRay(Palette.Gold));
        RoundedBorder(new Rect(r.X - 3 * s, r.Y - 3 * s, r.W + 6 * s, r.H + 6 * s), radius + pad + 3 * s, 2 * s, new RColor(20, 20, 20, 220));
    }

    /// <summary>
    /// Intersects the rectangles of the scroll views above the widget, or gives null when there are
    /// none. The walk starts at the parent, so a scroll view's own panel and bar are not clipped to
    /// itself. Nested views spanning 0 to 100 and 50 to 200 leave 50 to 100.
    /// </summary>
    private static Rect? ClipFor(Widget w)
    {
        Rect? r = null;
        for (var a = w.Parent; a != null; a = a.Parent)
            if (a is ScrollView sv) r = r == null ? sv.Rect : Intersect(r.Value, sv.Rect);
        return r;
    }

    private void SetClip(Rect? r)
    {
        // Neighbours in the same scroll view share one clip, and leaving early spares raylib from
        // ending and restarting it. Scissor modes do not nest, so a real change has to end the old
        // one first.
        if (r == clip) return;
        if (clip != null) Raylib.EndScissorMode();
        clip = r;
        // The corner is rounded down and the size up, each on its own: X 10.6 with W 20.2 starts
        // at 10 and is 21 wide.
        if (r is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), Math.Max(0, (int)MathF.Ceiling(c.W)), Math.Max(0, (int)MathF.Ceiling(c.H)));
    }

    /// <summary>Narrows the clip for one draw (fill amounts); restore with <see cref="PopClip"/>.</summary>
    private void PushClip(Rect r)
    {
        // The outer clip is saved first and then intersected, so a partly filled image inside a
        // scroll view cannot draw outside that view. Each push needs one PopClip, or the narrowed
        // area would apply to what is drawn next.
        clipStack.Push(clip);
        SetClip(clip == null ? r : Intersect(clip.Value, r));
    }

    private void PopClip() => SetClip(clipStack.Pop());

    private static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that do not meet give a size of zero, not a negative one: 0 to 10 and 20 to
        // 30 yield X 20 and width 0.
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.W, r.H);
    /// <summary>
    /// A negative distance shrinks the rectangle, which the square sprite uses to inset its face.
    /// Unlike Shrink, it has no floor at zero.
    /// </summary>
    private static Rectangle Grow(Rectangle r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    /// <summary>
    /// Turns a radius in pixels into raylib's roundness, a fraction of half the shorter side. A
    /// radius of 10 on a 100 by 40 box gives 20 / 40 = 0.5. Larger radii stop at 1, a fully round
    /// end, and an empty box gives 0 instead of a division by zero.
    /// </summary>
    private static float Roundness(float radius, Rect r)
    {
        float m = MathF.Min(r.W, r.H);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    private static void RoundedRect(Rect r, float radius, RColor c)
    {
        if (r.W <= 0 || r.H <= 0 || c.A == 0) return;
        // Radii of half a pixel or less would not show, so a plain rectangle is drawn. The 0
        // segments in the other call let raylib choose how finely to round.
        if (radius <= 0.5f) Raylib.DrawRectangleRec(R(r), c);
        else Raylib.DrawRectangleRounded(R(r), Roundness(radius, r), 0, c);
    }

    private static void RoundedBorder(Rect r, float radius, float width, RColor c)
    {
        if (width <= 0 || r.W <= 0 || r.H <= 0 || c.A == 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(R(r), width, c);
        else Raylib.DrawRectangleRoundedLinesEx(R(r), Roundness(radius, r), 0, width, c);
    }

    private static void DrawPanel(Panel p, float s)
    {
        var r = p.Rect;
        float rad = p.CornerRadius * s;
        // The drop shadow is kept to panels more than half opaque, since it would show through a
        // fainter one.
        if (p.Color.A > 0.5f)
            RoundedRect(new Rect(r.X, r.Y + 3 * s, r.W, r.H), rad, new RColor(0, 0, 0, (int)(60 * p.Color.A)));
        RoundedRect(r, rad, Colors.ToRay(p.Color));
        RoundedBorder(r, rad, p.BorderWidth * s, Colors.ToRay(p.BorderColor));
    }

    private static void DrawScrollBar(ScrollView sv, float s)
    {
        var r = sv.Rect;
        // Sizes and offset are used only against each other, so they need no scaling here. Content
        // that fits in the view gets no bar.
        if (!sv.Vertical || sv.ContentSize.Y <= sv.Size.Y) return;
        float frac = sv.Size.Y / sv.ContentSize.Y;
        float maxOff = sv.ContentSize.Y - sv.Size.Y;
        float h = MathF.Max(20 * s, r.H * frac);
        // The bar travels over the height it does not fill, so it ends exactly at the bottom. A
        // view of 200 over content of 800 gives a bar a quarter as tall as the view, and an offset
        // of 300 out of 600 puts it in the middle.
        float y = r.Y + (r.H - h) * (maxOff <= 0 ? 0 : sv.ContentOffset.Y / maxOff);
        RoundedRect(new Rect(r.Right - 8 * s, y, 5 * s, h), 3 * s, new RColor(255, 255, 255, 90));
    }

    /// <summary>
    /// Paints the key and its icon only. The label is a Text widget of its own and goes through
    /// DrawText.
    /// </summary>
    private void DrawButton(Engine engine, Button b, float s)
    {
        var r = b.Rect;
        float rad = b.CornerRadius * s;
        var face = b.Color;
        var edge = b.BorderColor;
        // The states are tried in order: disabled wins over pressed, and pressed over hovered.
        if (!b.Interactable) { face = GColor.Lerp(face, Palette.Grey, 0.65f).WithAlpha(face.A * 0.8f); edge = GColor.Lerp(edge, Palette.Grey, 0.65f); }
        else if (b.Pressed) face = face.Scale(0.82f);
        else if (b.Hovered) face = GColor.Lerp(face, GColor.White, 0.14f);
        // At rest the slab shows 4 scaled units below the face. When pressed it moves to 1 while
        // the face drops to 2, so nothing shows beneath and the key looks pushed in.
        float lift = b.Pressed ? 1 * s : 4 * s;
        // A darker slab under the face reads as a raised key.
        RoundedRect(new Rect(r.X, r.Y + lift, r.W, r.H), rad, Colors.ToRay(edge.Scale(0.8f)));
        var faceRect = new Rect(r.X, r.Y + (b.Pressed ? 2 * s : 0), r.W, r.H);
        RoundedRect(faceRect, rad, Colors.ToRay(face));
        // A faint white band over the upper 42% of the face gives it a sheen, weaker when the
        // button is disabled.
        RoundedRect(new Rect(faceRect.X + 3 * s, faceRect.Y + 2 * s, faceRect.W - 6 * s, faceRect.H * 0.42f), rad * 0.8f, new RColor(255, 255, 255, b.Interactable ? 28 : 12));
        RoundedBorder(faceRect, rad, b.BorderWidth * s, Colors.ToRay(edge));
        if (b.Icon != null)
        {
            var ir = IconRect(b);
            DrawSprite(engine.Assets.GetSprite(b.Icon), ir, b.Interactable ? GColor.White : GColor.White.WithAlpha(0.55f));
        }
    }

    /// <summary>
    /// A square of 62% of the button's height, set in from the left by 22%: a button 50 high gets a
    /// 31 pixel icon at X 11 and Y 9.5. DrawText also uses it to make room, so a change here moves
    /// both icon and label.
    /// </summary>
    private static Rect IconRect(Button b)
    {
        var r = b.Rect;
        float h = r.H * 0.62f;
        return new Rect(r.X + r.H * 0.22f, r.Y + (r.H - h) / 2, h, h);
    }

    private void DrawText(Text t, float s)
    {
        var r = t.Rect;
        // A button label leaves room for the button's icon.
        if (t.Parent is Button { Icon: not null } b && ReferenceEquals(b.LabelText, t))
        {
            // The label loses the span up to the icon's right edge plus a tenth of its height as
            // right margin. With a label box 200 by 50 that fills the button, 42 and 5 go and 153
            // remain.
            float cut = IconRect(b).Right - r.X;
            r = new Rect(r.X + cut, r.Y, MathF.Max(0, r.W - cut - r.H * 0.1f), r.H);
            if (b.Pressed) r = r with { Y = r.Y + 2 * s };
        }
        if (string.IsNullOrEmpty(t.Content)) return;
        var lines = RichText.Parse(t.Content);
        float px = t.FontSize * s * textSize;
        var size = MeasureRich(lines, px, t.Bold, out var widths);
        // Shrink to fit rather than spill out of the box (never below 60% of the normal size).
        if (r.W > 1 && size.X > r.W)
        {
            // Dividing by textSize cancels the factor already in px, so the floor is 60% of the
            // unmagnified size. At a text size of 1.5 the floor is 0.4, and 1.5 * 0.4 = 0.6. Text
            // that needs a smaller size than that still runs past the box.
            float k = MathF.Max(0.6f / textSize, r.W / size.X);
            px *= k;
            // Widths and height belong to the old size, so both are measured again before
            // alignment uses them.
            size = MeasureRich(lines, px, t.Bold, out widths);
        }
        DrawRichLines(lines, widths, r, px, t.Align, t.VerticalAlign, t.Color, t.Bold, t.Shadow, size.Y);
    }

    /// <summary>
    /// Returns the widest line and the total height, and gives the width of each line, by index,
    /// for alignment. Bold must match the later drawing.
    /// </summary>
    private Vector2 MeasureRich(List<List<RichText.Run>> lines, float px, bool bold, out float[] widths)
    {
        widths = new float[lines.Count];
        float w = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            float lw = 0;
            foreach (var run in lines[i]) lw += fonts.Measure(run.Text, px, bold).X;
            widths[i] = lw;
            w = MathF.Max(w, lw);
        }
        // The last line counts only its font size, without the spacing below it: three lines at 20
        // pixels are 2 * 24.4 + 20 = 68.8 high.
        return new Vector2(w, LineHeight(px) * (lines.Count - 1) + px);
    }

    private static float LineHeight(float px) => px * 1.22f;

    private void DrawRichLines(List<List<RichText.Run>> lines, float[] widths, Rect r, float px, TextAlign align,
        float vAlign, GColor ink, bool bold, bool shadow, float totalHeight = -1)
    {
        // The same formula as in MeasureRich, for callers that do not pass a height. The two must
        // change together.
        if (totalHeight < 0) totalHeight = LineHeight(px) * (lines.Count - 1) + px;
        // An alignment of 0 puts the text at the top and 1 at the bottom. If the text is taller
        // than the box the spare height is negative, so centred text spills equally above and
        // below.
        float y = r.Y + (r.H - totalHeight) * Math.Clamp(vAlign, 0, 1);
        float sh = MathF.Max(1, px / 16);
        for (int i = 0; i < lines.Count; i++)
        {
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.Right - widths[i],
                _ => r.X + (r.W - widths[i]) / 2,
            };
            foreach (var run in lines[i])
            {
                // A run's own colour replaces the ink but takes over its alpha, so coloured words
                // fade along with the rest of a label.
                var c = run.Color is { } rc ? rc.WithAlpha(rc.A * ink.A) : ink;
                // The shadow goes first so the text covers it. Its offset follows the font size:
                // 32 pixels give 2 down and 1.2 right.
                if (shadow) fonts.Draw(run.Text, new Vector2(x + sh * 0.6f, y + sh), px, new RColor(0, 0, 0, (int)(110 * c.A)), bold);
                fonts.Draw(run.Text, new Vector2(x, y), px, Colors.ToRay(c), bold);
                // The pen moves by the same measurement that made up the line widths, which keeps
                // right-aligned and centred lines true.
                x += fonts.Measure(run.Text, px, bold).X;
            }
            y += LineHeight(px);
        }
    }

    private void DrawImage(Engine engine, GImage img, float s)
    {
        var r = img.Rect;
        float f = Math.Clamp(img.FillAmount, 0, 1);
        if (f <= 0 || r.W <= 0 || r.H <= 0) return;
        var sprite = img.Sprite != null ? engine.Assets.GetSprite(img.Sprite) : null;
        // Paints the whole image at full size. Partial fills cut this with a clip instead of
        // squeezing it, so the picture keeps its proportions.
        void Paint(GColor tint)
        {
            if (sprite != null) DrawSprite(sprite, r, Colors.Mul(img.Color, tint));
            else RoundedRect(r, img.CornerRadius * s, Colors.ToRay(Colors.Mul(img.Color, tint)));
        }
        // A full image, with a margin for rounding, needs no scissor change.
        if (f >= 0.999f) { Paint(GColor.White); return; }
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                PushClip(new Rect(r.X, r.Y, r.W * f, r.H)); Paint(GColor.White); PopClip();
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up: a quarter of an image 80 high at Y 100 shows the strip
                // from 160 to 180.
                PushClip(new Rect(r.X, r.Bottom - r.H * f, r.W, r.H * f)); Paint(GColor.White); PopClip();
                break;
            case FillMethod.Radial:
                {
                    // The unfilled part stays as a faint ghost; the filled wedge sweeps clockwise from the top.
                    Paint(GColor.White.WithAlpha(0.28f));
                    var c = Colors.ToRay(Colors.Mul(img.Color, sprite?.Color ?? GColor.White));
                    float rad = MathF.Min(r.W, r.H) * 0.5f;
                    PushClip(r);
                    // Angle 0 points right and angles grow clockwise on screen, so -90 is the top.
                    // A fill of 0.25 sweeps from -90 to 0, the upper right quarter.
                    Raylib.DrawCircleSector(r.Center, rad * 0.92f, -90, -90 + 360 * f, 48, c);
                    PopClip();
                    // The wedge has covered the glyph painted with the ghost, so it is drawn again
                    // on top.
                    if (sprite != null && sprite.Glyph.Length > 0) DrawGlyph(sprite, r, GColor.White);
                    break;
                }
        }
    }

    // ---- sprites ----------------------------------------------------------------------

    /// <summary>Draws a generated icon: its shape in its colour (times tint), outlined, plus its glyph.</summary>
    private void DrawSprite(SpriteDef? sprite, Rect r, GColor tint)
    {
        if (sprite == null) return;
        var col = Colors.Mul(sprite.Color, tint);
        var main = Colors.ToRay(col);
        var dark = Colors.ToRay(col.Scale(0.55f));
        var light = Colors.ToRay(GColor.Lerp(col, GColor.White, 0.35f));
        var c = r.Center;
        // Half the shorter side, so shapes keep their proportions and stay centred in a box that
        // is not square.
        float h = MathF.Min(r.W, r.H) * 0.5f;
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                // The outline is the rim of a dark shape left showing around a smaller one in the
                // main colour. The other outlined shapes work the same way, so the dark one must
                // be drawn first.
                Raylib.DrawCircleV(c, h, dark);
                Raylib.DrawCircleV(c, h * 0.88f, main);
                break;
            case SpriteShape.Coin:
                Raylib.DrawCircleV(c, h, dark);
                Raylib.DrawCircleV(c, h * 0.9f, main);
                Raylib.DrawRing(c, h * 0.62f, h * 0.72f, 0, 360, 32, dark.A > 0 ? new RColor(dark.R, dark.G, dark.B, (byte)(dark.A / 2)) : dark);
                Raylib.DrawCircleSector(c, h * 0.5f, 200, 250, 8, light);
                break;
            case SpriteShape.Square:
                Raylib.DrawRectangleRec(R(r), dark);
                Raylib.DrawRectangleRec(Grow(R(r), -h * 0.1f), main);
                break;
            case SpriteShape.Diamond:
                Raylib.DrawPoly(c, 4, h, 90, dark);
                Raylib.DrawPoly(c, 4, h * 0.84f, 90, main);
                break;
            case SpriteShape.Hex:
                Raylib.DrawPoly(c, 6, h, 90, dark);
                Raylib.DrawPoly(c, 6, h * 0.86f, 90, main);
                break;
            case SpriteShape.Triangle:
                Fill(c, Scaled(Triangle, h), dark);
                Fill(c, Scaled(Triangle, h * 0.8f), main);
                break;
            case SpriteShape.Star:
                Fill(c, Scaled(Star, h), dark);
                Fill(c, Scaled(Star, h * 0.8f), main);
                break;
            case SpriteShape.Shield:
                Fill(c, Scaled(Shield, h), dark);
                Fill(c, Scaled(Shield, h * 0.84f), main);
                break;
            case SpriteShape.Gem:
                Fill(c, Scaled(Gem, h), dark);
                Fill(c, Scaled(Gem, h * 0.84f), main);
                Fill(c, Scaled(GemFacet, h * 0.84f), light);
                break;
            case SpriteShape.Heart:
                DrawHeart(c, h, dark);
                DrawHeart(c, h * 0.82f, main);
                break;
            case SpriteShape.Log:
                // Two stacked logs with light end rings.
                for (int i = 0; i < 2; i++)
                {
                    float y = c.Y - h * 0.28f + i * h * 0.56f;
                    float x0 = c.X - h * 0.78f + i * h * 0.18f;
                    Raylib.DrawRectangleRounded(new Rectangle(x0, y - h * 0.26f, h * 1.4f, h * 0.52f), 0.9f, 8, dark);
                    Raylib.DrawRectangleRounded(new Rectangle(x0 + h * 0.05f, y - h * 0.2f, h * 1.3f, h * 0.4f), 0.9f, 8, main);
                    Raylib.DrawCircleV(new Vector2(x0 + h * 1.3f, y), h * 0.22f, light);
                    Raylib.DrawRing(new Vector2(x0 + h * 1.3f, y), h * 0.08f, h * 0.12f, 0, 360, 16, dark);
                }
                break;
            case SpriteShape.Rock:
                Fill(c, Scaled(Rock, h), dark);
                Fill(c, Scaled(Rock, h * 0.84f), main);
                Fill(c + new Vector2(-h * 0.2f, -h * 0.25f), Scaled(RockShine, h * 0.5f), light);
                break;
            case SpriteShape.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight dark circles, 45 degrees apart, reach out to 0.94 of the half size.
                    // The hub of 0.74 drawn next hides their inner halves and leaves rounded
                    // teeth.
                    Raylib.DrawCircleV(c + d * h * 0.72f, h * 0.22f, dark);
                }
                Raylib.DrawCircleV(c, h * 0.74f, dark);
                Raylib.DrawCircleV(c, h * 0.64f, main);
                Raylib.DrawCircleV(c, h * 0.24f, dark);
                break;
            case SpriteShape.Ingot:
                Fill(c, Scaled(Ingot, h), dark);
                Fill(c, Scaled(Ingot, h * 0.84f), main);
                Fill(c, Scaled(IngotTop, h * 0.84f), light);
                break;
            case SpriteShape.Plus:
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.3f, c.Y - h, h * 0.6f, h * 2), main);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h, c.Y - h * 0.3f, h * 2, h * 0.6f), main);
                break;
            // A shape without a case of its own also ends up here, so it still shows as a rounded
            // tile.
            case SpriteShape.Rounded:
            default:
                RoundedRect(r, h * 0.4f, dark);
                RoundedRect(Shrink(r, h * 0.1f), h * 0.32f, main);
                break;
        }
        // The model's picture goes over the shape, which serves as its backing. With no callback,
        // or while it returns null, the shape alone stands in.
        if (sprite.Model != null && Icons?.Invoke(sprite) is { } tex)
        {
            // Render textures are stored upside down.
            var src = new Rectangle(0, 0, tex.Width, -tex.Height);
            float k = h * 2 * 0.96f;
            var dst = new Rectangle(c.X - k / 2, c.Y - k / 2, k, k);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Colors.ToRay(tint));
        }
        if (sprite.Glyph.Length > 0) DrawGlyph(sprite, r, tint);
    }

    /// <summary>Pictures of model sprites (null until drawn).</summary>
    public Func<SpriteDef, Texture2D?>? Icons { get; set; }

    private void DrawGlyph(SpriteDef sprite, Rect r, GColor tint)
    {
        float h = MathF.Min(r.W, r.H);
        var ink = Colors.Mul(sprite.GlyphColor ?? GColor.White, tint);
        // Glyphs of more than two characters start at a smaller size, as they would rarely fit at
        // the larger one.
        float px = h * (sprite.Glyph.Length > 2 ? 0.36f : 0.56f);
        var size = fonts.Measure(sprite.Glyph, px, true);
        // One correction is enough because text width grows roughly in step with size. In a 50
        // pixel box, text starting at 28 pixels and measuring 56 is cut to 43 wide, at a size of
        // 21.5.
        if (size.X > h * 0.86f) { px *= h * 0.86f / size.X; size = fonts.Measure(sprite.Glyph, px, true); }
        var pos = r.Center - size / 2;
        fonts.Draw(sprite.Glyph, pos + new Vector2(0, MathF.Max(1, px / 18)), px, new RColor(0, 0, 0, (int)(90 * ink.A)), true);
        fonts.Draw(sprite.Glyph, pos, px, Colors.ToRay(ink), true);
    }

    /// <summary>
    /// An inset larger than the box leaves a size of zero, which RoundedRect then skips.
    /// </summary>
    private static Rect Shrink(Rect r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.W - 2 * d), MathF.Max(0, r.H - 2 * d));

    /// <summary>
    /// These outlines are in units of a sprite's half size, around its centre, with Y pointing
    /// down. The points must run in order along the edge, since Fill joins each to the next. With a
    /// half size of 20, the tip (0, -1) lies 20 pixels above the centre.
    /// </summary>
    private static readonly Vector2[] Triangle = { new(0, -1), new(0.95f, 0.75f), new(-0.95f, 0.75f) };
    private static readonly Vector2[] Shield = { new(-0.82f, -0.86f), new(0, -0.98f), new(0.82f, -0.86f), new(0.82f, 0.05f), new(0.55f, 0.56f), new(0, 0.98f), new(-0.55f, 0.56f), new(-0.82f, 0.05f) };
    private static readonly Vector2[] Gem = { new(-0.55f, -0.72f), new(0.55f, -0.72f), new(0.98f, -0.22f), new(0, 0.98f), new(-0.98f, -0.22f) };
    private static readonly Vector2[] GemFacet = { new(-0.55f, -0.72f), new(0.55f, -0.72f), new(0.3f, -0.22f), new(-0.3f, -0.22f) };
    private static readonly Vector2[] Star = MakeStar();
    private static readonly Vector2[] Rock = { new(-0.9f, 0.6f), new(-0.75f, -0.2f), new(-0.3f, -0.7f), new(0.35f, -0.75f), new(0.85f, -0.2f), new(0.95f, 0.6f) };
    private static readonly Vector2[] RockShine = { new(-0.6f, 0.2f), new(-0.2f, -0.6f), new(0.4f, -0.5f), new(0, 0.1f) };
    private static readonly Vector2[] Ingot = { new(-0.98f, 0.55f), new(-0.6f, -0.45f), new(0.6f, -0.45f), new(0.98f, 0.55f) };
    private static readonly Vector2[] IngotTop = { new(-0.6f, -0.45f), new(0.6f, -0.45f), new(0.5f, -0.2f), new(-0.5f, -0.2f) };

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, with outer points at 1 and inner ones at
            // 0.45. The lower tips reach only 0.81 down, so the added 0.08 shifts the star toward
            // the middle of its box.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rad = i % 2 == 0 ? 1f : 0.45f;
            pts[i] = new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad + 0.08f);
        }
        return pts;
    }

    private static Vector2[] Scaled(Vector2[] pts, float k)
    {
        // A new array is made because the outlines are shared static data and must not be changed.
        var o = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) o[i] = pts[i] * k;
        return o;
    }

    /// <summary>Fills a polygon that is star-shaped around its centre (a triangle fan from the centre).</summary>
    private static void Fill(Vector2 center, Vector2[] pts, RColor c)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            var a = center + pts[i];
            // The modulo joins the last point back to the first and closes the outline.
            var b = center + pts[(i + 1) % pts.Length];
            Tri(center, a, b, c);
        }
    }

    /// <summary>raylib fills triangles of one winding only; order the points whatever way they come.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // A negative cross product means counter-clockwise with Y pointing down, which raylib
        // fills. Points (0,0), (0,10), (10,0) give -100 and go as they are; otherwise the last two
        // are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    private static void DrawHeart(Vector2 c, float h, RColor col)
    {
        // Two circles make the lobes, the large triangle runs down to the tip, and the small one
        // fills the gap between the lobes above it.
        float r = h * 0.5f;
        Raylib.DrawCircleV(c + new Vector2(-h * 0.46f, -h * 0.3f), r, col);
        Raylib.DrawCircleV(c + new Vector2(h * 0.46f, -h * 0.3f), r, col);
        Tri(c + new Vector2(-h * 0.93f, -h * 0.12f), c + new Vector2(h * 0.93f, -h * 0.12f), c + new Vector2(0, h * 0.92f), col);
        Tri(c + new Vector2(-h * 0.5f, -h * 0.3f), c + new Vector2(h * 0.5f, -h * 0.3f), c + new Vector2(0, h * 0.1f), col);
    }

    // ---- controls ---------------------------------------------------------------------

    private void DrawSlider(Slider sl, float s)
    {
        var r = sl.Rect;
        // With a knob the track is a thin strip centred in the rectangle. Without one it takes the
        // full height and reads as a progress bar.
        float th = sl.ShowKnob ? MathF.Max(4, r.H * 0.45f) : r.H;
        var track = new Rect(r.X, r.Y + (r.H - th) / 2, r.W, th);
        RoundedRect(track, th / 2, Colors.ToRay(sl.Color));
        float n = Math.Clamp(sl.Normalized, 0, 1);
        // Grey marks a disabled slider, but only one with a knob. A bar without a knob keeps its
        // colour even when it takes no input.
        var fill = sl.Interactable || !sl.ShowKnob ? sl.FillColor : Palette.Grey;
        // The fill is at least as wide as it is high, so its round ends keep their shape: on a
        // track 200 by 18, a value of 0.05 draws 18 pixels, not 10. At zero nothing is drawn.
        if (n > 0) RoundedRect(track with { W = MathF.Max(th, r.W * n) }, th / 2, Colors.ToRay(fill));
        if (!sl.ShowKnob) return;
        // The knob's centre runs the full width, so at both ends it reaches past the track by its
        // radius.
        var knob = new Vector2(r.X + r.W * n, r.Y + r.H / 2);
        float kr = MathF.Max(6, r.H * 0.62f);
        Raylib.DrawCircleV(knob + new Vector2(0, 2 * s), kr, new RColor(0, 0, 0, 70));
        Raylib.DrawCircleV(knob, kr, Colors.ToRay(Palette.Text));
        Raylib.DrawCircleV(knob, kr * 0.45f, Colors.ToRay(sl.Interactable ? sl.FillColor : Palette.Grey));
    }

    private void DrawToggle(Toggle tg, float s)
    {
        var r = tg.Rect;
        float bh = r.H;
        var box = new Rect(r.X, r.Y, bh, bh);
        RoundedRect(box, bh * 0.25f, Colors.ToRay(tg.IsOn ? (tg.Interactable ? tg.Color : Palette.Grey) : GColor.Black.WithAlpha(0.35f)));
        RoundedBorder(box, bh * 0.25f, 2 * s, Colors.ToRay(tg.IsOn ? tg.Color.Scale(0.7f) : Palette.PanelEdge));
        if (tg.IsOn)
        {
            var ink = Colors.ToRay(Palette.Text);
            float t = MathF.Max(2, bh * 0.12f);
            // The two strokes of the tick overlap slightly near 0.42 of the box, which leaves no
            // gap at the bend.
            Raylib.DrawLineEx(new Vector2(box.X + bh * 0.24f, box.Y + bh * 0.52f), new Vector2(box.X + bh * 0.43f, box.Y + bh * 0.72f), t, ink);
            Raylib.DrawLineEx(new Vector2(box.X + bh * 0.42f, box.Y + bh * 0.72f), new Vector2(box.X + bh * 0.78f, box.Y + bh * 0.3f), t, ink);
        }
        if (tg.Label.Length > 0)
        {
            // The label size is capped at 70% of the box's height, so a small toggle does not get
            // text taller than itself.
            float px = MathF.Min(20 * s, bh * 0.7f);
            var size = fonts.Measure(tg.Label, px, false);
            var pos = new Vector2(box.Right + 10 * s, r.Y + (bh - size.Y) / 2);
            fonts.Draw(tg.Label, pos + new Vector2(1, 1), px, new RColor(0, 0, 0, 110), false);
            fonts.Draw(tg.Label, pos, px, Colors.ToRay(Palette.Text), false);
        }
    }

    private static void DrawJoystick(Joystick j, float s)
    {
        var r = j.Rect;
        var c = r.Center;
        float rad = MathF.Min(r.W, r.H) * 0.45f;
        var baseCol = j.Color;
        Raylib.DrawCircleV(c, rad, Colors.ToRay(baseCol));
        // The rim is more opaque than the base so the edge stays visible on a faint stick: a base
        // alpha of 0.3 gives 0.54, and the result stops at 1.
        Raylib.DrawRing(c, rad - 3 * s, rad, 0, 360, 48, Colors.ToRay(GColor.White.WithAlpha(MathF.Min(1, baseCol.A * 1.8f))));
        Raylib.DrawRing(c, rad * 0.35f - 1.5f * s, rad * 0.35f, 0, 360, 32, Colors.ToRay(GColor.White.WithAlpha(baseCol.A)));
        // KnobOffset is in unscaled units, so it is scaled here. It is not limited to the base
        // circle at this point.
        var knob = c + j.KnobOffset * s;
        float kr = rad * 0.42f;
        Raylib.DrawCircleV(knob + new Vector2(0, 3 * s), kr, new RColor(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, kr, Colors.ToRay(GColor.White.WithAlpha(j.Dragging ? 0.95f : 0.8f)));
        Raylib.DrawCircleV(knob, kr * 0.7f, Colors.ToRay(Palette.Stone.WithAlpha(0.35f)));
    }
}
