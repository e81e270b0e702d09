using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>
/// The dialogue box: a bottom panel with the speaker's portrait, one line, a "next" button and a
/// dimming layer; it pauses the game while it shows. Lines carry a speaker marker ("G:" general,
/// "H:" hero, "Z:" zombie, "T:" titan) that picks the portrait and is removed from the shown text.
/// Next: the button, Space, Enter or a click anywhere on the dimmed screen.
/// </summary>
public sealed class PologueDialogue : Behaviour
{
    public Text? dialogueTextUI;
    public bool InDefense;
    /// <summary>The opening lines, shown on the first frame while the tutorial step is 0 or 1.</summary>
    public string[] dialogueText = Array.Empty<string>();
    public Image? Hero, General, Zombie, ZombieTitanBoss;
    public Widget? BlackDim, Dialogue, TutorialCanvas;
    public GameManager? GM;
    public int textIndex;
    /// <summary>Keep the game paused after the last line (cleared once used).</summary>
    public bool IsStop;

    /// <summary>The speaker's name over the line, and the "2/3" count.</summary>
    public Text? SpeakerName, Counter;
    public Button? NextButton;
    private string[] lines = Array.Empty<string>();

    public const string CanvasName = "DialogueCanvas";
    public const string NextButtonName = "DialogueNext";
    public static readonly string[] Markers = { "G:", "H:", "Z:", "T:" };
    public static readonly string[] SpeakerNames = { "General", "Hero", "Zombie", "Titan" };
    public static readonly string[] PortraitSprites = { "Portrait/General", "Portrait/Hero", "Portrait/Zombie", "Portrait/Titan" };

    /// <summary>The opening lines on the prologue map.</summary>
    public static readonly string[] PrologueOpening =
    {
        "G:Soldier, do you read me? The city has fallen to the dead.",
        "H:Loud and clear, General. Where do you need me?",
        "G:Follow the road to the depot. Move with the stick or WASD - you aim and fire on your own.",
        "H:On my way.",
    };

    /// <summary>The opening lines at home.</summary>
    public static readonly string[] BaseOpening =
    {
        "G:Welcome to what's left of our base, soldier.",
        "H:It isn't much, General.",
        "G:Then we build. Walk onto the marked plots and stand there to pay for them.",
    };

    /// <summary>True while a line is on screen.</summary>
    public bool IsOpen => Dialogue != null && Dialogue.VisibleInHierarchy;
    /// <summary>The lines of the open (or last) dialogue.</summary>
    public IReadOnlyList<string> Lines => lines;
    /// <summary>Every line shown so far, as shown (markers removed).</summary>
    public List<string> Spoken { get; } = new();

    /// <summary>Adds the box to a scene (hidden; the manager activates it on its first frame) and
    /// links it to the manager.</summary>
    public static PologueDialogue Build(World w, GameManager? gm, bool inDefense, string[] opening)
    {
        var layer = w.Ui.CreateCanvas(CanvasName, 52);
        var dim = layer.Add(new Panel { Name = "DialogueDim", Modal = true, Color = Color.Black.WithAlpha(0.2f), BorderWidth = 0, CornerRadius = 0 });
        dim.Fill();
        dim.Hide();
        var box = dim.Add(new Panel { Name = "DialogueBox", CornerRadius = 14, BorderColor = Palette.Gold.Scale(0.7f), BorderWidth = 3 });
        box.At(0.5f, 1, 0, -22).Sized(900, 170);
        box.Hide();

        var frame = box.Add(new Panel { Name = "DialoguePortraitFrame", Color = Palette.PanelEdge.Scale(0.6f), CornerRadius = 12, BorderColor = Palette.Gold.Scale(0.7f), BorderWidth = 3 });
        frame.At(0, 1, 18, -18).Sized(176, 196);
        var portraits = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            portraits[i] = frame.Add(new Image { Name = "Portrait" + SpeakerNames[i], Sprite = PortraitSprites[i] });
            portraits[i].Fill(6, 6, 6, 6);
            portraits[i].Hide();
        }
        var name = box.Add(new Text("", 22) { Name = "DialogueSpeaker", Bold = true, Color = Palette.Gold, Align = TextAlign.Left });
        name.At(0, 0, 214, 12).Sized(400, 30);
        var text = box.Add(new Text("", 25) { Name = "DialogueText", Align = TextAlign.Left, VerticalAlign = 0 });
        text.Fill(214, 48, 190, 16);
        var counter = box.Add(new Text("", 16) { Name = "DialogueCount", Color = Palette.TextDim, Align = TextAlign.Right });
        counter.At(1, 0, -20, 12).Sized(120, 24);
        var next = box.Add(new Button { Name = NextButtonName, Color = Palette.ButtonGreen, ClickSound = "SFX/Click" });
        next.At(1, 1, -20, -20).Sized(150, 54);
        next.Label = "NEXT ►";
        next.LabelText!.Bold = true;
        var hint = box.Add(new Text("Space / Enter", 14) { Name = "DialogueHint", Color = Palette.TextDim });
        hint.At(1, 1, -20, -78).Sized(150, 20);

        var tutorialCanvas = w.Ui.CreateCanvas("TutorialCanvas", 31);
        tutorialCanvas.Visible = false;

        var o = w.Create("PologueDialogue");
        var d = o.AddComponent<PologueDialogue>();
        d.InDefense = inDefense;
        d.dialogueText = opening;
        d.dialogueTextUI = text;
        d.General = portraits[0];
        d.Hero = portraits[1];
        d.Zombie = portraits[2];
        d.ZombieTitanBoss = portraits[3];
        d.BlackDim = dim;
        d.Dialogue = box;
        d.TutorialCanvas = tutorialCanvas;
        d.SpeakerName = name;
        d.Counter = counter;
        d.NextButton = next;
        d.GM = gm;
        next.AddListener(d.nextText);
        if (gm != null)
        {
            gm.Dialogue = d;
            // The manager's first frame (time scale 1) runs first, then the box's.
            o.SetActive(false);
        }
        return d;
    }

    public override void Start()
    {
        GM ??= GameManager.Of(World);
        int t = GM?.GD?.Tutorial ?? -1;
        if (t != 0 && t != 1 || dialogueText.Length == 0) return;
        World.Time.TimeScale = 0f;
        DialogueTalk(dialogueText);
        if (!InDefense) TutorialCanvas?.SetActive(true);
        else Engine.Log.Info("Indefense");
    }

    public void DialogueTalk(string[] dialogueList)
    {
        lines = dialogueList ?? Array.Empty<string>();
        textIndex = 0;
        HidePortraits();
        if (lines.Length == 0) return;
        Dialogue?.Show();
        BlackDim?.Show();
        if (BlackDim is Widget dim) dim.BringToFront();
        World.Time.TimeScale = 0f;
        ShowLine();
    }

    public void DialogueTalk(string[] dialogueList, bool _IsStop)
    {
        IsStop = _IsStop;
        DialogueTalk(dialogueList);
    }

    public void DialogueTalk(string dialogueString) => DialogueTalk(new[] { dialogueString });

    /// <summary>The next button: the next line, or close after the last.</summary>
    public void nextText()
    {
        if (!IsOpen) return;
        textIndex++;
        if (textIndex < lines.Length)
        {
            HidePortraits();
            ShowLine();
            return;
        }
        Dialogue?.Hide();
        HidePortraits();
        BlackDim?.Hide();
        if (!IsStop) World.Time.TimeScale = 1f;
        else
        {
            Engine.Log.Info("In disable prologue");
            IsStop = false;
        }
    }

    /// <summary>Shows the portrait of the first marker found in the line and returns the line
    /// without any occurrence of that marker.</summary>
    public string changePicFromDialogue(string whoPic)
    {
        int who = Speaker(whoPic);
        if (who < 0) { SetSpeaker(-1); return whoPic.Trim(); }
        SetSpeaker(who);
        return Strip(whoPic, who);
    }

    /// <summary>Index of the first marker (in the order G, H, Z, T) the line contains anywhere, or -1.</summary>
    public static int Speaker(string line)
    {
        for (int i = 0; i < Markers.Length; i++)
            if (line.Contains(Markers[i], StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The line as shown: every occurrence of its speaker's marker removed.</summary>
    public static string StripSpeaker(string line)
    {
        int who = Speaker(line);
        return who < 0 ? line.Trim() : Strip(line, who);
    }

    private static string Strip(string line, int who) =>
        string.Join(" ", line.Replace(Markers[who], " ", StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private void ShowLine()
    {
        string shown = changePicFromDialogue(lines[textIndex] ?? "");
        Spoken.Add(shown);
        if (dialogueTextUI != null) dialogueTextUI.Content = shown;
        if (Counter != null) Counter.Content = lines.Length > 1 ? $"{textIndex + 1}/{lines.Length}" : "";
        if (NextButton != null) NextButton.Label = textIndex + 1 < lines.Length ? "NEXT ►" : "OK";
    }

    private Image? Portrait(int who) => who switch { 0 => General, 1 => Hero, 2 => Zombie, 3 => ZombieTitanBoss, _ => null };

    private void SetSpeaker(int who)
    {
        Portrait(who)?.Show();
        if (SpeakerName != null) SpeakerName.Content = who >= 0 ? SpeakerNames[who].ToUpperInvariant() : "";
        // Without a speaker the frame goes too and the text keeps its place.
        if (General?.Parent is { } frame) frame.Visible = who >= 0;
    }

    private void HidePortraits()
    {
        General?.Hide(); Hero?.Hide(); Zombie?.Hide(); ZombieTitanBoss?.Hide();
    }

    public override void Update()
    {
        if (!IsOpen) return;
        // Nothing runs under an open line, whatever else changed the scale this frame.
        World.Time.TimeScale = 0f;
        var input = Engine.Input;
        if (input.ActionPressed(InputMap.Dash) || input.ActionPressed(InputMap.Confirm)) { nextText(); return; }
        // A click on the dimmed screen or the box (not on a button) also moves on.
        if (input.PointerReleased && World.Ui.HitTest(input.PointerPosition) is Panel p && p is not Button
            && (ReferenceEquals(p, BlackDim) || ReferenceEquals(p, Dialogue)))
            nextText();
    }

    public override void OnDisable() => World.Time.TimeScale = 1f;

    // ---- portraits ----

    /// <summary>The four speakers' faces: head-and-shoulders models on their backdrops.</summary>
    public static void RegisterSprites(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterSprite(PortraitSprites[0], new SpriteDef(SpriteShape.Rounded, Color.Hex("#4A5A3A"), Model: Bust(GeneralLook)));
        a.RegisterSprite(PortraitSprites[1], new SpriteDef(SpriteShape.Rounded, Color.Hex("#2F5E8A"), Model: Bust(HeroLook)));
        a.RegisterSprite(PortraitSprites[2], new SpriteDef(SpriteShape.Rounded, Color.Hex("#3A4A2E"), Model: Bust(ZombieLook)));
        a.RegisterSprite(PortraitSprites[3], new SpriteDef(SpriteShape.Rounded, Palette.Boss.Scale(0.55f), Model: Bust(TitanLook)));
    }

    private static ShapePart[] Bust(Action<Visual> look)
    {
        var v = new Visual();
        look(v);
        return v.Parts.ToArray();
    }

    private static readonly Color Olive = Color.Hex("#5E6B3A"), OliveDark = Color.Hex("#3E4826");

    private static void GeneralLook(Visual v)
    {
        v.Box(new Vector3(0, 0.45f, 0), new Vector3(1.7f, 0.9f, 0.8f), Olive);
        // Shoulder boards, medals, collar.
        v.Box(new Vector3(-0.68f, 0.92f, 0), new Vector3(0.42f, 0.08f, 0.5f), Palette.Gold);
        v.Box(new Vector3(0.68f, 0.92f, 0), new Vector3(0.42f, 0.08f, 0.5f), Palette.Gold);
        v.Box(new Vector3(-0.4f, 0.6f, 0.42f), new Vector3(0.14f, 0.14f, 0.05f), Palette.Danger);
        v.Box(new Vector3(-0.22f, 0.6f, 0.42f), new Vector3(0.14f, 0.14f, 0.05f), Palette.Gold);
        v.Box(new Vector3(0, 0.95f, 0.05f), new Vector3(0.5f, 0.14f, 0.5f), OliveDark);
        v.Sphere(new Vector3(0, 1.45f, 0), 0.95f, Palette.Skin);
        // Grey moustache and brows, peaked cap with a gold band and badge.
        v.Box(new Vector3(0, 1.3f, 0.45f), new Vector3(0.42f, 0.1f, 0.08f), Palette.Grey);
        v.Box(new Vector3(-0.2f, 1.6f, 0.44f), new Vector3(0.22f, 0.06f, 0.06f), Palette.Grey);
        v.Box(new Vector3(0.2f, 1.6f, 0.44f), new Vector3(0.22f, 0.06f, 0.06f), Palette.Grey);
        v.Cylinder(new Vector3(0, 1.9f, 0), 1.05f, 0.32f, OliveDark);
        v.Cylinder(new Vector3(0, 1.78f, 0), 1.0f, 0.1f, Palette.Gold);
        v.Box(new Vector3(0, 1.74f, 0.5f), new Vector3(0.8f, 0.06f, 0.35f), Color.Hex("#1E2418"));
        v.Box(new Vector3(0, 1.92f, 0.52f), new Vector3(0.16f, 0.16f, 0.05f), Palette.Gold);
    }

    private static void HeroLook(Visual v)
    {
        v.Box(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.9f, 0.8f), Palette.Player);
        // Vest straps and a radio on the shoulder.
        v.Box(new Vector3(-0.3f, 0.5f, 0.41f), new Vector3(0.14f, 0.8f, 0.04f), Palette.Wood);
        v.Box(new Vector3(0.3f, 0.5f, 0.41f), new Vector3(0.14f, 0.8f, 0.04f), Palette.Wood);
        v.Box(new Vector3(0.6f, 0.95f, 0.1f), new Vector3(0.2f, 0.3f, 0.16f), Color.Hex("#2A2F35"));
        v.Sphere(new Vector3(0, 1.42f, 0), 0.92f, Palette.Skin);
        v.Box(new Vector3(-0.17f, 1.48f, 0.44f), new Vector3(0.12f, 0.1f, 0.04f), Color.Hex("#22262B"));
        v.Box(new Vector3(0.17f, 1.48f, 0.44f), new Vector3(0.12f, 0.1f, 0.04f), Color.Hex("#22262B"));
        // Helmet with a strap.
        v.Sphere(new Vector3(0, 1.68f, -0.04f), 1.02f, Palette.PlayerDark);
        v.Box(new Vector3(0, 1.56f, 0.02f), new Vector3(1.06f, 0.12f, 1.0f), Palette.PlayerDark);
    }

    private static void ZombieLook(Visual v)
    {
        v.Box(new Vector3(0.05f, 0.45f, 0), new Vector3(1.5f, 0.9f, 0.75f), Color.Hex("#6B5A48"));
        v.Box(new Vector3(-0.35f, 0.62f, 0.38f), new Vector3(0.3f, 0.36f, 0.04f), Palette.ZombieDark);
        v.Sphere(new Vector3(0.08f, 1.38f, 0.08f), 0.9f, Palette.Zombie);
        // Red eyes, a gaping mouth, a torn ear.
        v.Sphere(new Vector3(-0.12f, 1.48f, 0.5f), 0.16f, Palette.Danger);
        v.Sphere(new Vector3(0.26f, 1.46f, 0.48f), 0.16f, Palette.Danger);
        v.Box(new Vector3(0.08f, 1.18f, 0.5f), new Vector3(0.36f, 0.14f, 0.06f), Color.Hex("#3A1E1E"));
        v.Box(new Vector3(0.55f, 1.4f, 0.05f), new Vector3(0.1f, 0.22f, 0.18f), Palette.ZombieDark);
    }

    private static void TitanLook(Visual v)
    {
        v.Box(new Vector3(0, 0.5f, 0), new Vector3(2.1f, 1.0f, 1.0f), Color.Hex("#4A2E5A"));
        v.Sphere(new Vector3(-0.85f, 0.95f, 0), 0.7f, Color.Hex("#5E3A70"));
        v.Sphere(new Vector3(0.85f, 0.95f, 0), 0.7f, Color.Hex("#5E3A70"));
        v.Sphere(new Vector3(0, 1.45f, 0.05f), 1.0f, Palette.Boss);
        // Horns, glowing eyes and tusks.
        v.Cone(new Vector3(-0.38f, 2.02f, 0), 0.22f, 0.55f, Palette.Stone);
        v.Cone(new Vector3(0.38f, 2.02f, 0), 0.22f, 0.55f, Palette.Stone);
        v.Sphere(new Vector3(-0.2f, 1.55f, 0.48f), 0.17f, Palette.Gold);
        v.Sphere(new Vector3(0.2f, 1.55f, 0.48f), 0.17f, Palette.Gold);
        v.Cone(new Vector3(-0.18f, 1.18f, 0.48f), 0.1f, 0.22f, Palette.Text);
        v.Cone(new Vector3(0.18f, 1.18f, 0.48f), 0.1f, 0.22f, Palette.Text);
    }
}
