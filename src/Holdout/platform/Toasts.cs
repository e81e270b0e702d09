namespace Holdout.Platform;

/// <summary>
/// Short notes at the bottom of the screen ("Screenshot saved") and captions of sound cues: one
/// line each in a rounded box that stays for a few real seconds, over every panel. They live in the UI only (no scene objects),
/// so showing one never changes the game's state.
/// </summary>
public sealed class Toasts
{
    public const string CanvasName = "Toasts";
    private readonly UiRoot ui;
    private Canvas? canvas;
    private Panel? box;
    private Text? text;
    private float left;

    internal Toasts(UiRoot ui) { this.ui = ui; }

    /// <summary>The text showing now, or null.</summary>
    public string? Current => box is { Visible: true } ? text?.Content : null;

    public void Show(string message, float seconds = 2.5f)
    {
        Build();
        text!.Content = message;
        box!.Show();
        left = seconds;
    }

    private void Build()
    {
        if (canvas != null && ui.Canvases.Contains(canvas)) return;
        canvas = ui.CreateCanvas(CanvasName, 1000);
        box = canvas.Add(new Panel { Name = "Toast", CornerRadius = 12, Color = Palette.PanelBg.WithAlpha(0.92f), BorderColor = Palette.Gold });
        box.At(0.5f, 1, 0, -120).Sized(620, 48);
        box.RaycastTarget = false;
        box.Hide();
        text = box.Add(new Text("", 20) { Name = "ToastText" });
        text.Fill(12, 0, 12, 0);
        captionBox = canvas.Add(new Panel { Name = "Caption", CornerRadius = 8, Color = Color.Black.WithAlpha(0.78f), BorderWidth = 0 });
        captionBox.At(0.5f, 1, 0, -178).Sized(520, 44);
        captionBox.RaycastTarget = false;
        captionBox.Hide();
        captionText = captionBox.Add(new Text("", 21) { Name = "CaptionText", Bold = true });
        captionText.Fill(10, 0, 10, 0);
    }

    private Panel? captionBox;
    private Text? captionText;
    private float captionLeft;

    /// <summary>The caption showing now, or null.</summary>
    public string? CurrentCaption => captionBox is { Visible: true } ? captionText?.Content : null;

    /// <summary>A caption for a sound: a line above the toasts, for a few real seconds.</summary>
    public void Caption(string text, float seconds = 3f)
    {
        Build();
        captionText!.Content = "♪ " + text;
        captionBox!.Show();
        captionLeft = seconds;
    }

    internal void Tick(float unscaledDt)
    {
        if (captionBox is { Visible: true } && (captionLeft -= unscaledDt) <= 0) captionBox.Hide();
        if (box is not { Visible: true }) return;
        left -= unscaledDt;
        if (left <= 0) box.Hide();
    }
}
