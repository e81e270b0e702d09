using System.Numerics;
using Holdout.Base;
using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>
/// What a lesson points at, drawn while its step object is shown: a pulsing ring round a HUD widget
/// (found by reference or by name), or a bobbing arrow over a base plot, a scene object or a point.
/// <see cref="Map"/> names a map of the selection for the lesson autoplay; it draws nothing itself.
/// A target that is missing or hidden draws nothing.
/// </summary>
public sealed class TutorialPointer : Behaviour
{
    public const string CanvasName = "TutorialPointers";
    public const int CanvasSort = 50;

    public string Label = "";
    public string? WidgetName;
    public Widget? Target;
    public int Plot = -1;
    public SceneObject? TargetObject;
    public Vector3? Point;
    public int Map = -1;
    public bool Dim;

    private Panel? ring, plate;
    private Text? ringArrow, ringLabel;
    private readonly Panel[] dims = new Panel[4];
    private SceneObject? arrow;
    private WorldLabel? arrowLabel;
    private bool warned;

    /// <summary>The target widget while it is visible, else null.</summary>
    public Widget? CurrentWidget
    {
        get
        {
            var w = Target;
            if (w == null && !string.IsNullOrEmpty(WidgetName))
            {
                w = World.Ui.Find(WidgetName);
                if (w == null && !warned) { warned = true; Engine.Log.Warn($"Lesson pointer: no widget \"{WidgetName}\"."); }
            }
            return w != null && w.VisibleInHierarchy ? w : null;
        }
    }

    /// <summary>The world point pointed at (plot, object or point), else null.</summary>
    public Vector3? CurrentWorldPoint
    {
        get
        {
            if (TargetObject != null) return TargetObject.ActiveInHierarchy ? TargetObject.Transform.Position : null;
            if (Plot >= 0) return BaseLayout.PlotPosition(Plot);
            return Point;
        }
    }

    /// <summary>The pointer of the lesson shown now, or null.</summary>
    public static TutorialPointer? Shown(World w) => w.FindObjectOfType<TutorialPointer>();

    /// <summary>An inactive step object with its <see cref="TutorialStep"/> and pointer, set up by <paramref name="set"/>.</summary>
    public static SceneObject Step(World w, string name, Action<TutorialStep, TutorialPointer> set)
    {
        var o = w.Create(name);
        o.SetActive(false);
        var step = o.AddComponent<TutorialStep>();
        var pointer = o.AddComponent<TutorialPointer>();
        set(step, pointer);
        return o;
    }

    public override void OnEnable()
    {
        // Only what this pointer draws: a world pointer makes no ring widgets in the HUD tree.
        if (Target != null || !string.IsNullOrEmpty(WidgetName)) EnsureWidgets();
        if (TargetObject != null || Plot >= 0 || Point != null) EnsureArrow();
        Place();
    }

    public override void OnDisable()
    {
        if (ring != null) ring.Visible = false;
        foreach (var d in dims) if (d != null) d.Visible = false;
        arrow?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (ring?.Parent is { } p) { p.Remove(ring); foreach (var d in dims) if (d != null) p.Remove(d); }
        if (arrow != null) arrow.Destroy();
    }

    public override void LateUpdate() => Place();

    private void Place()
    {
        float t = (float)World.Time.UnscaledTime;
        float pulse = 0.5f + 0.5f * MathF.Sin(t * 6f);
        PlaceRing(pulse, t);
        PlaceArrow(t);
    }

    private void PlaceRing(float pulse, float t)
    {
        if (ring == null) return;
        var w = CurrentWidget;
        bool show = w != null && w.Rect.W > 0;
        ring.Visible = show;
        for (int i = 0; i < 4; i++) dims[i].Visible = show && Dim;
        if (!show) return;
        float s = MathF.Max(0.01f, World.Ui.Scale);
        var r = w!.Rect;
        float pad = 6f + 4f * pulse;
        float x = r.X / s - pad, y = r.Y / s - pad, wd = r.W / s + 2 * pad, ht = r.H / s + 2 * pad;
        SetRect(ring, x, y, wd, ht);
        ring.BorderWidth = 3f + 2f * pulse;
        ring.BorderColor = Palette.Gold.WithAlpha(0.65f + 0.35f * pulse);
        ringLabel!.Content = Label;
        plate!.Visible = Label.Length > 0;
        // The hint sits above the target, or below it when the target is at the top of the screen.
        bool below = y < 70;
        float bob = 4f * MathF.Sin(t * 5f);
        SetRect(ringArrow!, wd / 2 - 20, below ? ht + 2 - bob : -34 + bob, 40, 30);
        ringArrow!.Content = below ? "▲" : "▼";
        float lw = MathF.Max(160, Label.Length * 11f + 24);
        // Kept on the screen: a target at the edge still gets its whole hint.
        float screenW = World.Ui.ScreenSize.X / s;
        float px = Math.Clamp(wd / 2 - lw / 2, 4 - x, MathF.Max(4 - x, screenW - 4 - x - lw));
        SetRect(plate, px, below ? ht + 30 : -66, lw, 30);
        if (Dim)
        {
            var screen = World.Ui.ScreenSize / s;
            SetRect(dims[0], 0, 0, screen.X, MathF.Max(0, y));
            SetRect(dims[1], 0, y + ht, screen.X, MathF.Max(0, screen.Y - y - ht));
            SetRect(dims[2], 0, y, MathF.Max(0, x), ht);
            SetRect(dims[3], x + wd, y, MathF.Max(0, screen.X - x - wd), ht);
        }
    }

    private void PlaceArrow(float t)
    {
        if (arrow == null) return;
        var p = CurrentWorldPoint;
        arrow.SetActive(p != null);
        if (p == null) return;
        arrow.Transform.Position = p.Value + new Vector3(0, 5.5f + 0.6f * MathF.Sin(t * 4f), 0);
        arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
        arrowLabel!.Text = Label;
        arrowLabel.Enabled = Label.Length > 0;
    }

    private static void SetRect(Widget w, float x, float y, float width, float height)
    {
        w.Anchor = Vector2.Zero;
        w.Pivot = Vector2.Zero;
        w.Offset = new Vector2(x, y);
        w.Size = new Vector2(width, height);
    }

    private void EnsureWidgets()
    {
        if (ring != null) return;
        var canvas = World.Ui.Find(CanvasName) as Canvas ?? World.Ui.CreateCanvas(CanvasName, CanvasSort);
        for (int i = 0; i < 4; i++)
            dims[i] = canvas.Add(new Panel { Name = "LessonDim", Color = new Color(0.03f, 0.05f, 0.08f, 0.5f), BorderWidth = 0, CornerRadius = 0, RaycastTarget = false, Visible = false });
        ring = canvas.Add(new Panel
        {
            Name = "LessonRing", Color = Color.Clear, BorderColor = Palette.Gold, BorderWidth = 4, CornerRadius = 12,
            RaycastTarget = false, Visible = false,
        });
        ringArrow = ring.Add(new Text("▼", 30) { Name = "LessonRingArrow", Color = Palette.Gold, Bold = true });
        plate = ring.Add(new Panel { Name = "LessonRingPlate", Color = Palette.PanelBg, BorderColor = Palette.Gold, BorderWidth = 2, CornerRadius = 8, RaycastTarget = false });
        ringLabel = plate.Add(new Text("", 18) { Name = "LessonRingLabel", Color = Palette.Gold, Bold = true });
        ringLabel.Fill(8, 0, 8, 0);
    }

    private void EnsureArrow()
    {
        if (arrow != null) return;
        arrow = World.Create("LessonArrow", Owner);
        var v = arrow.AddComponent<Visual>();
        v.CastShadow = false;
        v.Add(ShapeKind.Cone, new Vector3(0, 0, 0), new Vector3(1.6f, 2.0f, 1.6f), Palette.Gold,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        v.Box(new Vector3(0, 1.7f, 0), new Vector3(0.6f, 1.6f, 0.6f), Palette.Gold);
        arrowLabel = arrow.AddComponent<WorldLabel>();
        arrowLabel.Color = Palette.Gold;
        arrowLabel.FontSize = 22;
        arrowLabel.Background = Palette.PanelBg;
        arrowLabel.Offset = new Vector3(0, 3.6f, 0);
    }
}
