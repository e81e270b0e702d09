using System.Numerics;

namespace Holdout.Platform;

/// <summary>Screen rectangle in pixels, origin top left.</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public float Right => X + W;
    public float Bottom => Y + H;
}

public enum TextAlign { Left, Center, Right }
public enum FillMethod { Horizontal, Vertical, Radial }
public enum LayoutKind { Horizontal, Vertical, Grid }

/// <summary>
/// A UI element, kept as plain data and drawn by the window. Placement is relative to the parent's
/// rectangle in reference pixels (a 1280×720 screen), multiplied by the UI scale:
/// <list type="bullet">
/// <item><see cref="Anchor"/> picks the point of the parent (0..1, top left = 0,0) that the widget
/// hangs from; <see cref="Pivot"/> the point of the widget placed there; <see cref="Offset"/> moves it.</item>
/// <item>With <see cref="Stretch"/> the widget fills the parent less <see cref="Margin"/>
/// (left, top, right, bottom) instead.</item>
/// </list>
/// So a counter anchored at the top-right corner stays there whatever the window size.
/// </summary>
public class Widget
{
    private readonly List<Widget> children = new();
    public string Name { get; set; } = "";
    public Widget? Parent { get; private set; }
    public IReadOnlyList<Widget> Children => children;
    public bool Visible = true;
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 40);
    public bool Stretch;
    public Vector4 Margin;
    /// <summary>Colour of the element (background for panels and buttons, ink for texts).</summary>
    public Color Color = Color.White;
    /// <summary>Set by the layout pass each frame.</summary>
    public Rect Rect { get; internal set; }
    /// <summary>Ignored by layout groups (placed by hand).</summary>
    public bool IgnoreLayout;
    /// <summary>When false the widget and its children take no pointer input.</summary>
    public bool RaycastTarget = true;
    internal bool laidOutByGroup;

    public T Add<T>(T child) where T : Widget
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        return child;
    }

    public void Remove(Widget child) { if (children.Remove(child)) child.Parent = null; }
    public void ClearChildren() { foreach (var c in children) c.Parent = null; children.Clear(); }
    public void BringToFront() { if (Parent == null) return; Parent.children.Remove(this); Parent.children.Add(this); }

    /// <summary>Visible itself and through every parent.</summary>
    public bool VisibleInHierarchy
    {
        get { for (var w = this; w != null; w = w.Parent) if (!w.Visible) return false; return true; }
    }

    public void Show() => Visible = true;
    public void Hide() => Visible = false;
    public void SetActive(bool v) => Visible = v;

    public Widget? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var r = c.Find(name);
            if (r != null) return r;
        }
        return null;
    }

    public T? Find<T>(string name) where T : Widget => Find(name) as T;

    // Fluent placement helpers.
    public Widget At(float ax, float ay, float ox = 0, float oy = 0) { Anchor = new(ax, ay); Pivot = new(ax, ay); Offset = new(ox, oy); return this; }
    public Widget Sized(float w, float h) { Size = new(w, h); return this; }
    public Widget Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) { Stretch = true; Margin = new(left, top, right, bottom); return this; }

    internal Rect Place(Rect parent, float scale)
    {
        if (Stretch)
            return new Rect(parent.X + Margin.X * scale, parent.Y + Margin.Y * scale,
                MathF.Max(0, parent.W - (Margin.X + Margin.Z) * scale), MathF.Max(0, parent.H - (Margin.Y + Margin.W) * scale));
        float w = Size.X * scale, h = Size.Y * scale;
        float x = parent.X + Anchor.X * parent.W + Offset.X * scale - Pivot.X * w;
        float y = parent.Y + Anchor.Y * parent.H + Offset.Y * scale - Pivot.Y * h;
        return new Rect(x, y, w, h);
    }
}

/// <summary>A top-level layer of widgets; higher <see cref="SortOrder"/> draws on top.</summary>
public sealed class Canvas : Widget
{
    public int SortOrder;
    public Canvas() { Stretch = true; }
}

/// <summary>A rectangle with a background; a modal panel dims what is behind it and takes all input.</summary>
public class Panel : Widget
{
    public bool Modal;
    public float CornerRadius = 8f;
    public Color BorderColor = Palette.PanelEdge;
    public float BorderWidth = 2f;
    public Panel() { Color = Palette.PanelBg; }
}

/// <summary>Text with "\n" line breaks and &lt;color=#RRGGBB&gt;…&lt;/color&gt; spans.</summary>
public sealed class Text : Widget
{
    private string content = "";
    private Func<long, string>? pendingFormat, shownFormat;
    private long pendingValue, shownValue;

    public string Content
    {
        get
        {
            if (pendingFormat != null)
            {
                // The same number in the same format as shown already keeps its string.
                if (pendingFormat != shownFormat || pendingValue != shownValue) content = pendingFormat(pendingValue);
                shownFormat = pendingFormat;
                shownValue = pendingValue;
                pendingFormat = null;
            }
            return content;
        }
        set { content = value; pendingFormat = shownFormat = null; }
    }

    /// <summary>Shows <paramref name="format"/>(<paramref name="value"/>), made only when the text is
    /// read (drawn, laid out): a number that changes many times a frame, or with nobody drawing,
    /// makes no string per change.</summary>
    public void SetNumber(long value, Func<long, string> format)
    {
        pendingValue = value;
        pendingFormat = format;
    }
    public float FontSize = 22f;
    public TextAlign Align = TextAlign.Center;
    /// <summary>0 top, 0.5 middle, 1 bottom of the rectangle.</summary>
    public float VerticalAlign = 0.5f;
    public bool Bold;
    public bool Shadow = true;
    public Text() { Color = Palette.Text; RaycastTarget = false; }
    public Text(string content, float size = 22f) : this() { Content = content; FontSize = size; }
}

/// <summary>An image: a generated sprite (by asset path) or a plain rectangle, with fill amount.</summary>
public class Image : Widget
{
    public string? Sprite;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public float CornerRadius;
    public Image() { RaycastTarget = false; }
}

/// <summary>A clickable button with hover, pressed and disabled looks. Listeners can be added and
/// all removed at runtime; a click fires when the pointer is released over the button it went down on.</summary>
public class Button : Panel
{
    private readonly List<Action> listeners = new();
    public bool Interactable = true;
    public string Label
    {
        get => LabelText?.Content ?? "";
        set { if (LabelText == null) { LabelText = Add(new Text(value, 22) { Name = "Label" }); LabelText.Fill(); } LabelText.Content = value; }
    }
    public Text? LabelText { get; private set; }
    public string? Icon;
    /// <summary>Clip played on click (the window's look and feel: every button makes a sound).</summary>
    public string? ClickSound = "SFX/Click";
    /// <summary>An action (<see cref="InputMap"/>) that presses this button while no panel is open.</summary>
    public string? Shortcut;
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }
    public int ListenerCount => listeners.Count;

    public Button() { Color = Palette.Button; BorderColor = Palette.PlayerDark; }

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Fires the listeners (when interactable and visible). Returns true if it fired.</summary>
    public bool Click()
    {
        if (!Interactable || !VisibleInHierarchy) return false;
        foreach (var l in listeners.ToArray()) l();
        return true;
    }

    internal virtual void PointerDown() { }
    internal virtual void PointerUp() { }
}

/// <summary>A button that reports press and release (held while the pointer stays down on it).</summary>
public sealed class HoldButton : Button
{
    public event Action? OnDown;
    public event Action? OnUp;
    public bool IsHeld { get; private set; }
    internal override void PointerDown() { if (!Interactable) return; IsHeld = true; OnDown?.Invoke(); }
    internal override void PointerUp() { if (!IsHeld) return; IsHeld = false; OnUp?.Invoke(); }
}

public sealed class Slider : Widget
{
    public float Min, Max = 1f;
    private float value;
    public event Action<float>? OnValueChanged;
    public Color FillColor = Palette.Health;
    public bool Interactable = true;
    /// <summary>False draws the slider as a plain progress bar (no knob, full-height fill).</summary>
    public bool ShowKnob = true;
    public float Value
    {
        get => value;
        set { float v = Math.Clamp(value, Min, Max); if (v == this.value) return; this.value = v; OnValueChanged?.Invoke(v); }
    }
    public float Normalized => Max > Min ? (value - Min) / (Max - Min) : 0f;
    public Slider() { Color = Palette.PanelEdge; }
}

public sealed class Toggle : Widget
{
    private bool isOn;
    public string Label = "";
    public event Action<bool>? OnValueChanged;
    public bool Interactable = true;
    public bool IsOn { get => isOn; set { if (isOn == value) return; isOn = value; OnValueChanged?.Invoke(value); } }
    public Toggle() { Color = Palette.ButtonGreen; }
}

/// <summary>A clipped view over <see cref="Content"/>, scrolled by the wheel or a drag.</summary>
public sealed class ScrollView : Panel
{
    public Widget Content { get; }
    public Vector2 ContentOffset;
    public Vector2 ContentSize = new(100, 100);
    public bool Vertical = true;
    public bool Horizontal;
    public bool ScrollEnabled = true;

    public ScrollView()
    {
        Content = base.Add(new Widget { Name = "Content", Anchor = Vector2.Zero, Pivot = Vector2.Zero, RaycastTarget = true });
    }

    public void ScrollBy(Vector2 delta)
    {
        if (!ScrollEnabled) return;
        var max = Vector2.Max(Vector2.Zero, ContentSize - Size);
        var d = new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        ContentOffset = Vector2.Clamp(ContentOffset + d, Vector2.Zero, max);
    }
}

/// <summary>Arranges visible children in a row, a column or a grid (reference pixels).</summary>
public sealed class LayoutGroup : Widget
{
    public LayoutKind Kind = LayoutKind.Horizontal;
    public float Spacing = 8f;
    public Vector4 Padding;
    public Vector2 CellSize = new(100, 100);
    public int Columns = 3;
    public bool CenterChildren = true;
    public LayoutGroup() { RaycastTarget = true; }
}

/// <summary>The on-screen joystick: drag inside its area to move; axes -1..1 (Y up).</summary>
public sealed class Joystick : Widget
{
    public Vector2 Axes { get; internal set; }
    public bool Dragging { get; internal set; }
    public Vector2 KnobOffset { get; internal set; }
    /// <summary>The joystick also follows the keyboard, so the knob moves with WASD.</summary>
    public Joystick() { Color = Color.White.WithAlpha(0.25f); Size = new(220, 220); }
}

/// <summary>
/// The UI of one world: canvases with their widget trees, the layout pass, pointer routing and the
/// UI scale. The window sets <see cref="ScreenSize"/> every frame; the scale follows the shorter
/// side relative to 1280×720 with a readable minimum (<see cref="FitScale"/>), times <see cref="UserScale"/>.
/// </summary>
public sealed class UiRoot
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private Button? pressedButton;
    private Joystick? dragJoystick;
    private Slider? dragSlider;
    private ScrollView? dragScroll;
    private Vector2 lastPointer;

    public static readonly Vector2 ReferenceSize = new(1280, 720);
    public Vector2 ScreenSize { get; set; } = ReferenceSize;
    private float? userScale;
    /// <summary>The player's UI scale (the settings' value unless set here).</summary>
    public float UserScale { get => userScale ?? world.Engine.PlayerSettings.UiScale; set => userScale = value; }
    /// <summary>Smallest scale the fitted UI goes down to (texts stay readable in small or
    /// portrait windows), unless the shorter side itself is smaller.</summary>
    public const float MinFitScale = 0.62f;
    public float Scale => FitScale(ScreenSize) * UserScale;

    /// <summary>The screen's fit to 1280×720, never below <see cref="MinFitScale"/> (nor above what
    /// the shorter side against 720 gives), so a narrow or portrait window keeps readable text.</summary>
    public static float FitScale(Vector2 screen)
    {
        float fit = MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
        float shortSide = MathF.Min(screen.X, screen.Y) / ReferenceSize.Y;
        return MathF.Max(fit, MathF.Min(MinFitScale, shortSide));
    }
    public IReadOnlyList<Canvas> Canvases => canvases;
    /// <summary>Set when the pointer went down over a widget this frame (the game ignores such presses).</summary>
    public bool PointerOverUi { get; private set; }
    /// <summary>Counts clicks routed to buttons (for tests and the sound rule).</summary>
    public int Clicks { get; private set; }

    internal UiRoot(World world) { this.world = world; Focus = new PadFocus(this); Toasts = new Toasts(this); }

    /// <summary>Short notes at the bottom of the screen.</summary>
    public Toasts Toasts { get; }

    /// <summary>The pad's focus ring over the open panel.</summary>
    public PadFocus Focus { get; }

    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var c = new Canvas { Name = name, SortOrder = sortOrder };
        canvases.Add(c);
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return c;
    }

    public void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void Clear() => canvases.Clear();

    public Widget? Find(string name)
    {
        foreach (var c in canvases) { if (c.Name == name) return c; var r = c.Find(name); if (r != null) return r; }
        return null;
    }

    public T? Find<T>(string name) where T : Widget => Find(name) as T;

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void Layout()
    {
        float s = Scale;
        var screen = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        foreach (var c in canvases) LayoutTree(c, screen, s);
    }

    // Index loops over children and a reused item list: the layout runs every frame, so no
    // enumerator boxes or lists per widget.
    private void LayoutTree(Widget w, Rect parent, float s)
    {
        if (!w.laidOutByGroup) w.Rect = w.Place(parent, s);
        w.laidOutByGroup = false;
        var r = w.Rect;
        if (w is ScrollView sv)
        {
            sv.Content.Size = sv.ContentSize;
            sv.Content.Offset = -sv.ContentOffset;
        }
        if (w is LayoutGroup g) ArrangeGroup(g, s);
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i], r, s);
    }

    private readonly List<Widget> groupItems = new();

    private void ArrangeGroup(LayoutGroup g, float s)
    {
        var r = g.Rect;
        var items = groupItems;
        items.Clear();
        var children = g.Children;
        for (int i = 0; i < children.Count; i++) if (children[i] is { Visible: true, IgnoreLayout: false } c) items.Add(c);
        if (items.Count == 0) return;
        float padL = g.Padding.X * s, padT = g.Padding.Y * s, sp = g.Spacing * s;
        if (g.Kind == LayoutKind.Grid)
        {
            int cols = Math.Max(1, g.Columns);
            float cw = g.CellSize.X * s, ch = g.CellSize.Y * s;
            int rowsUsed = (items.Count + cols - 1) / cols;
            float totalW = Math.Min(cols, items.Count) * cw + (Math.Min(cols, items.Count) - 1) * sp;
            float x0 = g.CenterChildren ? r.X + (r.W - totalW) / 2 : r.X + padL;
            _ = rowsUsed;
            for (int i = 0; i < items.Count; i++)
            {
                int col = i % cols, row = i / cols;
                Set(items[i], new Rect(x0 + col * (cw + sp), r.Y + padT + row * (ch + sp), cw, ch));
            }
            return;
        }
        bool horiz = g.Kind == LayoutKind.Horizontal;
        float total = 0;
        foreach (var it in items) total += (horiz ? it.Size.X : it.Size.Y) * s;
        total += sp * (items.Count - 1);
        float pos = horiz
            ? (g.CenterChildren ? r.X + (r.W - total) / 2 : r.X + padL)
            : (g.CenterChildren ? r.Y + (r.H - total) / 2 : r.Y + padT);
        foreach (var it in items)
        {
            float w = it.Size.X * s, h = it.Size.Y * s;
            Set(it, horiz ? new Rect(pos, r.Y + (r.H - h) / 2, w, h) : new Rect(r.X + (r.W - w) / 2, pos, w, h));
            pos += (horiz ? w : h) + sp;
        }
    }

    private static void Set(Widget w, Rect r) { w.Rect = r; w.laidOutByGroup = true; }

    /// <summary>Every visible widget in draw order (canvases by sort order, parents before children).</summary>
    public List<Widget> DrawList()
    {
        var list = new List<Widget>();
        FillDrawList(list);
        return list;
    }

    private void FillDrawList(List<Widget> list)
    {
        list.Clear();
        foreach (var c in canvases) Collect(c, list);
    }

    // The pointer pass walks one draw list per frame, reused between frames.
    private readonly List<Widget> frameList = new();

    private static void Collect(Widget w, List<Widget> list)
    {
        if (!w.Visible) return;
        list.Add(w);
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], list);
    }

    /// <summary>The topmost visible modal panel, if any: while it shows, input goes only to it.</summary>
    public Panel? TopModal()
    {
        // Asked every frame (pad focus, label layout): walks a reused list.
        FillDrawList(modalScratch);
        var top = TopModal(modalScratch);
        modalScratch.Clear();
        return top;
    }

    private readonly List<Widget> modalScratch = new();

    private static Panel? TopModal(List<Widget> list)
    {
        Panel? top = null;
        foreach (var w in list) if (w is Panel { Modal: true } p) top = p;
        return top;
    }

    /// <summary>The topmost input-taking widget under a screen point.</summary>
    public Widget? HitTest(Vector2 p) => HitTest(p, DrawList());

    private static Widget? HitTest(Vector2 p, List<Widget> list)
    {
        var modal = TopModal(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (!w.RaycastTarget || w is Canvas || !w.Rect.Contains(p)) continue;
            if (modal != null && !IsUnder(w, modal)) continue;
            if (!InsideClips(w, p)) continue;
            if (w is Button or Slider or Toggle or Joystick or ScrollView || w is Panel) return Interactive(w);
        }
        return modal;
    }

    private static bool InsideClips(Widget w, Vector2 p)
    {
        for (var a = w.Parent; a != null; a = a.Parent) if (a is ScrollView sv && !sv.Rect.Contains(p)) return false;
        return true;
    }

    private static Widget Interactive(Widget w)
    {
        // A text or image inside a button routes to the button.
        for (var a = w; a != null; a = a.Parent) if (a is Button or Slider or Toggle or Joystick) return a;
        return w;
    }

    private static bool IsUnder(Widget w, Widget root)
    {
        for (var a = w; a != null; a = a.Parent) if (ReferenceEquals(a, root)) return true;
        return false;
    }

    /// <summary>Routes the pointer (called once per frame): hover, press, release-click, drags of
    /// the joystick, sliders and scroll views; the joystick writes the input's axes.</summary>
    internal void Tick(float unscaledDt)
    {
        Layout();
        var input = world.Engine.Input;
        var p = input.PointerPosition;
        PointerOverUi = false;
        var list = frameList;
        FillDrawList(list);
        var hit = HitTest(p, list);
        foreach (var w in list) if (w is Button b) { b.Hovered = ReferenceEquals(b, hit) && b.Interactable; b.Pressed = ReferenceEquals(b, pressedButton) && b.Hovered; }

        if (input.PointerPressed)
        {
            PointerOverUi = hit != null;
            switch (hit)
            {
                case Button b when b.Interactable: pressedButton = b; b.PointerDown(); break;
                case Joystick j: dragJoystick = j; j.Dragging = true; break;
                case Slider s when s.Interactable: dragSlider = s; break;
                case Toggle t when t.Interactable: t.IsOn = !t.IsOn; PlayClick(); break;
                case ScrollView sv: dragScroll = sv; break;
            }
            lastPointer = p;
        }
        if (input.PointerDown)
        {
            if (dragJoystick != null) UpdateJoystick(dragJoystick, p, input);
            if (dragSlider != null)
            {
                var r = dragSlider.Rect;
                dragSlider.Value = dragSlider.Min + Math.Clamp((p.X - r.X) / MathF.Max(1, r.W), 0, 1) * (dragSlider.Max - dragSlider.Min);
            }
            if (dragScroll != null) dragScroll.ScrollBy(-(p - lastPointer) / MathF.Max(0.01f, Scale));
            lastPointer = p;
        }
        if (input.ScrollDelta != 0 && hit != null)
            for (var a = hit; a != null; a = a.Parent) if (a is ScrollView sv) { sv.ScrollBy(new Vector2(0, -input.ScrollDelta * 40)); break; }
        if (input.PointerReleased)
        {
            if (pressedButton != null)
            {
                var b = pressedButton;
                pressedButton = null;
                b.PointerUp();
                if (ReferenceEquals(hit, b)) Press(b);
            }
            if (dragJoystick != null) { dragJoystick.Dragging = false; dragJoystick.Axes = Vector2.Zero; dragJoystick.KnobOffset = Vector2.Zero; input.JoystickAxes = Vector2.Zero; dragJoystick = null; }
            dragSlider = null;
            dragScroll = null;
        }
        Focus.Tick(list, input, unscaledDt);
        Toasts.Tick(unscaledDt);
        // Keyboard movement shows on the knob too.
        foreach (var w in list)
            if (w is Joystick j && !j.Dragging)
            {
                var k = input.MoveAxes;
                j.Axes = k;
                j.KnobOffset = new Vector2(k.X, -k.Y) * j.Size.X * 0.3f;
            }
    }

    internal void PlayClick() => world.Engine.Audio.PlayOneShot("SFX/Click");

    /// <summary>Clicks a button as the player would (sound included).</summary>
    public bool Press(Button b)
    {
        if (!b.Click()) return false;
        Clicks++;
        if (b.ClickSound != null) world.Engine.Audio.PlayOneShot(b.ClickSound);
        return true;
    }

    private void UpdateJoystick(Joystick j, Vector2 p, InputState input)
    {
        var c = j.Rect.Center;
        float radius = MathF.Max(1, j.Rect.W * 0.35f);
        var d = (p - c) / radius;
        if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
        j.KnobOffset = d * radius / MathF.Max(0.01f, Scale);
        j.Axes = new Vector2(d.X, -d.Y);
        input.JoystickAxes = j.Axes;
    }
}

/// <summary>Parses "\n" and &lt;color=#RRGGBB&gt; spans into coloured runs per line.</summary>
public static class RichText
{
    public readonly record struct Run(string Text, Color? Color);

    public static List<List<Run>> Parse(string text)
    {
        var lines = new List<List<Run>> { new() };
        var stack = new Stack<Color>();
        int i = 0;
        var sb = new System.Text.StringBuilder();
        void Flush() { if (sb.Length > 0) { lines[^1].Add(new Run(sb.ToString(), stack.Count > 0 ? stack.Peek() : null)); sb.Clear(); } }
        while (i < text.Length)
        {
            if (text[i] == '\n') { Flush(); lines.Add(new()); i++; continue; }
            if (text[i] == '<')
            {
                if (text.AsSpan(i).StartsWith("<color=", StringComparison.OrdinalIgnoreCase))
                {
                    int end = text.IndexOf('>', i);
                    if (end > 0 && Color.TryParseHex(text[(i + 7)..end].Trim('"'), out var c)) { Flush(); stack.Push(c); i = end + 1; continue; }
                }
                if (text.AsSpan(i).StartsWith("</color>", StringComparison.OrdinalIgnoreCase)) { Flush(); if (stack.Count > 0) stack.Pop(); i += 8; continue; }
                if (text.AsSpan(i).StartsWith("<b>") || text.AsSpan(i).StartsWith("</b>")) { i = text.IndexOf('>', i) + 1; continue; }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return lines;
    }

    /// <summary>The text without tags.</summary>
    public static string Plain(string text)
    {
        var sb = new System.Text.StringBuilder();
        var lines = Parse(text);
        for (int l = 0; l < lines.Count; l++)
        {
            if (l > 0) sb.Append('\n');
            foreach (var r in lines[l]) sb.Append(r.Text);
        }
        return sb.ToString();
    }
}

/// <summary>A text floating over a scene object (drawn projected through the main camera).</summary>
public sealed class WorldLabel : Component
{
    public string Text = "";
    public Vector3 Offset = new(0, 2.5f, 0);
    public Color Color = Palette.Text;
    public float FontSize = 20f;
    /// <summary>Rises and fades over its lifetime when above 0 (damage numbers).</summary>
    public float Lifetime;
    public float Age;
    public Color? Background;
}

/// <summary>A bar floating over a scene object (health, build progress).</summary>
public sealed class WorldBar : Component
{
    public float Fill = 1f;
    public Vector3 Offset = new(0, 2.2f, 0);
    public Vector2 Size = new(60, 8);
    public Color FillColor = Palette.Health;
    public Color BackColor = Color.Black.WithAlpha(0.6f);
    /// <summary>Hidden while full (health bars of untouched units stay out of the way).</summary>
    public bool HideWhenFull;

    private (float fill, Vector3 offset, Vector2 size, Color fillColor, Color backColor, bool hide) made;

    internal override void OnPooledInternal() => made = (Fill, Offset, Size, FillColor, BackColor, HideWhenFull);

    /// <summary>Taken again: as made.</summary>
    internal override void OnRevivedInternal() => (Fill, Offset, Size, FillColor, BackColor, HideWhenFull) = made;
}

/// <summary>Where a world label is drawn: moved up past labels already placed (so they do not pile
/// on each other) and kept inside the screen with a margin.</summary>
public static class WorldLabelLayout
{
    public static Rect Place(Rect box, IReadOnlyList<Rect> placed, Vector2 screen, float margin)
    {
        for (int tries = 0; tries < 6; tries++)
        {
            bool moved = false;
            foreach (var o in placed)
            {
                if (!Overlaps(box, o)) continue;
                box = box with { Y = o.Y - box.H - margin * 0.5f };
                moved = true;
            }
            if (!moved) break;
        }
        float x = Math.Clamp(box.X, margin, MathF.Max(margin, screen.X - margin - box.W));
        float y = Math.Clamp(box.Y, margin, MathF.Max(margin, screen.Y - margin - box.H));
        return box with { X = x, Y = y };
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Adds the rectangles of the visible HUD buttons (not those of open dialogs) that
    /// world labels keep clear of.</summary>
    public static void AddHudObstacles(UiRoot ui, List<Rect> into)
    {
        if (ui.TopModal() != null) return;
        foreach (var w in ui.DrawList())
            if (w is Button and not HoldButton && w.Rect.W > 0 && w.Rect.W * w.Rect.H < ui.ScreenSize.X * ui.ScreenSize.Y * 0.05f) into.Add(w.Rect);
    }
}
