namespace Holdout.Platform;

/// <summary>
/// Short notes at the bottom of the screen ("Screenshot saved"): one line in a rounded box that
/// stays for a few real seconds, over every panel. They live in the UI only (no scene objects),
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
        if (canvas == null || !ui.Canvases.Contains(canvas))
        {
            canvas = ui.CreateCanvas(CanvasName, 1000);
            box = canvas.Add(new Panel { Name = "Toast", CornerRadius = 12, Color = Palette.PanelBg.WithAlpha(0.92f), BorderColor = Palette.Gold });
            box.At(0.5f, 1, 0, -120).Sized(620, 48);
            box.RaycastTarget = false;
            text = box.Add(new Text("", 20) { Name = "ToastText" });
            text.Fill(12, 0, 12, 0);
        }
        text!.Content = message;
        box!.Show();
        left = seconds;
    }

    internal void Tick(float unscaledDt)
    {
        if (box is not { Visible: true }) return;
        left -= unscaledDt;
        if (left <= 0) box.Hide();
    }
}
