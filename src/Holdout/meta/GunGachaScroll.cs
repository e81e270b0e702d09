using System.Globalization;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Meta;

/// <summary>A prize of a gacha list: gun parts (or, in a run, a borrowed gun) or an amount of a resource.</summary>
public sealed class GachaItemGet
{
    public string Name = "";
    public bool IsGun;
    public int GunID;
    public int GunHave;
    public bool IsResource;
    /// <summary>0 wood, 1 stone, 2 scrap metal, 3 copper, 4 iron, 5 gold coins.</summary>
    public int ResourceType;
    public bool IsMultiply;
    public int ResourceAmount;
    public bool IsResearch;
    public int ResearchType;
    public bool Airdrop;
    public Text? TextResource;

    public void setAmount() { if (TextResource != null) TextResource.Content = ResourceAmount.ToString(CultureInfo.InvariantCulture); }

    public Resource Kind => ResourceType == 5 ? Resource.Gold : (Resource)Math.Clamp(ResourceType + 1, 1, 5);

    /// <summary>The tile's picture: the gun or the resource.</summary>
    public string Icon => IsGun ? Holdout.Hero.HeroHud.GunIcon(GunID) : Hud.ResourceIcons[(int)Kind].sprite;

    public string Caption => IsGun ? (GunHave > 0 ? "×" + GunHave.ToString(CultureInfo.InvariantCulture) + " parts" : "borrowed")
        : ResourceAmount.ToString(CultureInfo.InvariantCulture);

    public GachaItemGet Copy() => (GachaItemGet)MemberwiseClone();
}

/// <summary>A prize list as shipped ("Data/GachaNormal", "Data/GachaPremium", "Data/GachaAirdrop").</summary>
public sealed class GachaList
{
    public const string Normal = "Data/GachaNormal", Premium = "Data/GachaPremium", InRun = "Data/GachaAirdrop";
    /// <summary>Shortest list the strip maths serve (slots 3 to 42).</summary>
    public const int MinEntries = 43;
    public List<GachaItemGet> items = new();

    /// <summary>The list by path, checked: at least <see cref="MinEntries"/> entries, known guns and kinds.</summary>
    public static List<GachaItemGet> Load(AssetRegistry assets, string path)
    {
        var list = assets.LoadData<GachaList>(path).items;
        if (list.Count < MinEntries) throw new AssetException($"{path}: 'items' holds {list.Count} entries, at least {MinEntries} are needed");
        foreach (var i in list)
            if (i.GunID is < 0 or > 5 || i.ResourceType is < 0 or > 5 || i.IsGun == i.IsResource)
                throw new AssetException($"{path}: entry '{i.Name}' is neither one gun nor one resource");
        // Each pull shuffles its own copy, so the shipped order stays as read.
        return list.Select(i => i.Copy()).ToList();
    }

    /// <summary>Each prize's chance: its count in the list ÷ the list's size, by name, in list order.</summary>
    public static List<(string name, GachaItemGet item, double odds)> Odds(IReadOnlyList<GachaItemGet> list) =>
        list.GroupBy(i => i.Name).Select(g => (g.Key, g.First(), g.Count() / (double)list.Count)).ToList();
}

/// <summary>The strip maths of a pull: where it stops and which entry lies under the arrow.</summary>
public static class GachaMath
{
    public const float MinStop = -30500, MaxStop = -17250, ItemWidth = 340, ArrowOffset = 890;

    /// <summary>The (negative) slot under the arrow for a stop position.</summary>
    public static int Slot(float targetX) => (int)MathF.Floor((targetX - ArrowOffset) / ItemWidth) + 1;

    /// <summary>The strip index under the arrow (the strip holds the list repeated).</summary>
    public static int StripIndex(int slot) => Math.Abs(slot);

    /// <summary>The list entry of a slot: |slot| − 50 for a 50-entry list (entries 3 to 42), and
    /// always the entry drawn under the arrow.</summary>
    public static int Entry(int slot, int count) => StripIndex(slot) % count;

    /// <summary>Copies of the list the strip needs so the furthest stop still lies on it.</summary>
    public static int Copies(int count) => Math.Max(2, (StripIndex(Slot(MinStop)) / count) + 1);

    /// <summary>Shuffles in place: entry i swaps with one drawn from [i, n − 1].</summary>
    public static void Shuffle<T>(IList<T> list, GameRandom rng)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>One pull without the strip: a stop, a shuffle, the entry under the arrow.</summary>
    public static (float target, int slot, GachaItemGet prize) Draw(List<GachaItemGet> list, GameRandom rng)
    {
        float target = rng.Range((int)MinStop, (int)MaxStop + 1);
        int slot = Slot(target);
        Shuffle(list, rng);
        return (target, slot, list[Entry(slot, list.Count)]);
    }
}

/// <summary>
/// The prize strip. Showing it performs one pull: a stop position, a shuffle, the list laid out
/// (repeated) on the strip, the prize granted at once; then the strip eases towards the stop so the
/// arrow ends on the granted prize (in reference pixels, so at any UI scale). In a run
/// (<see cref="RandomGacha"/>) resource amounts are drawn from the map's air-drop ranges, scaled by
/// the difficulty (truncated), and a gun is lent to the hero.
/// </summary>
public sealed class GunGachaScroll : Behaviour
{
    public static void RegisterSprites(Engine engine)
    {
        engine.Assets.RegisterSprite("Icon/Pointer", new SpriteDef(SpriteShape.Diamond, Palette.Gold));
        engine.Assets.RegisterSprite("Icon/Gacha", new SpriteDef(SpriteShape.Star, Palette.Gem, "", Palette.Text));
    }

    public bool RandomGacha;
    public ScrollView? rectTransform;
    public Widget? content;
    public float moveSpeed = 1000;
    public float targetXPosition = -5280;
    public List<GachaItemGet> allgun = new();
    public int indexSelected;
    public Widget? resultImage;
    public bool skipSpin;
    public Widget? blackDim, ScrollView, Arrow;
    public GameManager? GM;
    /// <summary>The strip's horizontal position (reference pixels).</summary>
    public float X;
    public GachaItemGet? Granted;
    public Panel? Box;
    public Button? CloseButton;
    /// <summary>Raised when the spin's panel closes.</summary>
    public event Action? Closed;

    /// <summary>Reference width of the strip's window; the arrow sits at its middle.</summary>
    public const float Window = 1020;

    /// <summary>Builds the spin panel (hidden) in the world. Call <see cref="Pull"/> to spin.</summary>
    public static GunGachaScroll Build(World w, string name, bool randomGacha, List<GachaItemGet> list)
    {
        var g = w.Create<GunGachaScroll>(name);
        g.RandomGacha = randomGacha;
        g.allgun = list;
        var layer = w.Ui.CreateCanvas(name, 55);
        var dim = layer.Add(new Panel { Name = name + "Dim", Modal = true, Color = Color.Black.WithAlpha(0.6f), BorderWidth = 0, CornerRadius = 0 });
        dim.Fill();
        g.blackDim = dim;
        var box = dim.Add(new Panel { Name = name + "Box", BorderColor = Palette.Gold, BorderWidth = 3, CornerRadius = 14 });
        box.At(0.5f, 0.5f).Sized(1080, 420);
        g.Box = box;
        box.Add(new Text(randomGacha ? "Supply spin" : "Gun gacha", 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 16).Sized(600, 44);
        var sv = box.Add(new ScrollView { Name = name + "Strip", Vertical = false, Horizontal = true, ScrollEnabled = false, Color = Color.Black.WithAlpha(0.35f), BorderWidth = 0 });
        sv.At(0.5f, 0, 0, 80).Sized(Window, 170);
        g.rectTransform = sv;
        g.content = sv.Content;
        g.ScrollView = sv;
        var arrow = box.Add(new Image { Name = "Arrow", Color = Palette.Gold });
        arrow.At(0.5f, 0, 0, 70).Sized(6, 190);
        arrow.Add(new Image { Sprite = "Icon/Pointer", Color = Palette.Gold }).At(0.5f, 0, 0, -18).Sized(30, 26);
        g.Arrow = arrow;
        var result = box.Add(new Widget { Name = "Result" });
        result.At(0.5f, 1, 0, -70).Sized(420, 80);
        g.resultImage = result;
        var close = box.Add(new Button { Name = name + "Close", Color = Palette.ButtonGreen });
        close.At(0.5f, 1, 0, -14).Sized(200, 48);
        close.Label = "OK";
        close.AddListener(g.Close);
        g.CloseButton = close;
        dim.Hide();
        return g;
    }

    public static void ShuffleList<T>(IList<T> list, GameRandom rng) => GachaMath.Shuffle(list, rng);

    /// <summary>One pull (showing the strip does it).</summary>
    public GachaItemGet? Pull()
    {
        if (allgun.Count == 0) return null;
        content?.ClearChildren();
        resultImage?.ClearChildren();
        var rng = Engine.Random;
        targetXPosition = rng.Range((int)GachaMath.MinStop, (int)GachaMath.MaxStop + 1);
        indexSelected = GachaMath.Slot(targetXPosition);
        int floor = indexSelected - 1;
        World.Log.Info($"[GACHA]got {floor} = {targetXPosition} {targetXPosition % 320}");
        World.Log.Info($"[GACHA]got result {indexSelected}");
        X = 0;
        GM = GameManager.Of(World);
        GachaMath.Shuffle(allgun, rng);
        int copies = GachaMath.Copies(allgun.Count), under = GachaMath.StripIndex(indexSelected), shown = 0;
        for (int c = 0; c < copies; c++)
            for (int i = 0; i < allgun.Count; i++)
            {
                var item = allgun[i];
                if (RandomGacha && item.IsResource) { item.ResourceAmount = AirdropAmount(item.ResourceType, rng); }
                int at = c * allgun.Count + i;
                if (at == under) shown = item.ResourceAmount;
                Tile(content, item, at * GachaMath.ItemWidth);
            }
        var prize = allgun[GachaMath.Entry(indexSelected, allgun.Count)];
        // The prize is the tile under the arrow, whichever copy of the list holds it.
        prize.ResourceAmount = shown;
        prize.setAmount();
        World.Log.Info($"[GACHA]got result item = {GachaMath.StripIndex(indexSelected)} {prize.Name}");
        int m = RandomGacha ? Multiplier() : 1;
        Grant(prize, m);
        if (resultImage != null) { ResultLine(resultImage, prize, m); resultImage.Hide(); }
        Granted = prize;
        Place();
        blackDim?.Show();
        if (CloseButton != null) CloseButton.Interactable = true;
        if (skipSpin)
        {
            prize.ResourceAmount *= m;
            GM?.CivilianReward(prize);
            blackDim?.Hide();
        }
        return prize;
    }

    private void Grant(GachaItemGet prize, int m)
    {
        var gm = GM;
        if (gm == null) return;
        if (prize.IsGun)
        {
            if (RandomGacha) gm.TemporaryGunChange(prize.GunID, true, 0);
            else gm.ChangeGunHave(prize.GunID, prize.GunHave);
        }
        else if (prize.IsResource) gm.Change(prize.Kind, (long)m * prize.ResourceAmount);
    }

    /// <summary>The difficulty multiplier of an in-run prize, truncated to a whole number.</summary>
    public int Multiplier()
    {
        var z = GameManager._ZombieGenerator;
        float m = Engine.Prefs.GetInt("TypeMode") switch { 1 => z?.HardMode ?? 1, 2 => z?.HellMode ?? 1, _ => 1 };
        return (int)m;
    }

    private int AirdropAmount(int type, GameRandom rng)
    {
        var sg = GM?.SG;
        if (sg == null) return type == 5 ? rng.Range(100, 300) : rng.Range(20, 80);
        var (lo, hi) = type switch
        {
            0 => (sg.MinAirDropWood, sg.MaxAirDropWood), 1 => (sg.MinAirDropStone, sg.MaxAirDropStone),
            2 => (sg.MinAirDropScrap, sg.MaxAirDropScrap), 3 => (sg.MinAirDropCopper, sg.MaxAirDropCopper),
            4 => (sg.MinAirDropIron, sg.MaxAirDropIron), _ => (sg.MinAirDrop, sg.MaxAirDrop),
        };
        return rng.Range(lo, Math.Max(lo + 1, hi));
    }

    private static void Tile(Widget? parent, GachaItemGet item, float x)
    {
        if (parent == null) return;
        var t = parent.Add(new Panel { Name = "Tile", Color = Palette.PanelBg, BorderColor = item.IsGun ? Palette.Gem : Palette.PanelEdge, CornerRadius = 10 });
        t.Anchor = System.Numerics.Vector2.Zero;
        t.Pivot = System.Numerics.Vector2.Zero;
        t.Offset = new System.Numerics.Vector2(x + 8, 10);
        t.Size = new System.Numerics.Vector2(GachaMath.ItemWidth - 16, 150);
        t.Add(new Image { Sprite = item.Icon }).At(0.5f, 0, 0, 12).Sized(72, 72);
        var text = t.Add(new Text(item.Caption, 24) { Bold = true });
        text.At(0.5f, 1, 0, -12).Sized(300, 34);
        t.Add(new Text(item.IsGun ? item.Name : item.Kind.ToString(), 16) { Color = Palette.TextDim }).At(0.5f, 1, 0, -44).Sized(300, 22);
        if (item.IsResource) item.TextResource = text;
    }

    private static void ResultLine(Widget parent, GachaItemGet prize, int m)
    {
        parent.Add(new Image { Sprite = prize.Icon }).At(0, 0.5f, 20, 0).Sized(64, 64);
        string what = prize.IsGun ? prize.Name : $"+{((long)m * prize.ResourceAmount).ToString(CultureInfo.InvariantCulture)} {prize.Kind}";
        parent.Add(new Text("You got " + what, 26) { Bold = true, Color = Palette.Gold, Align = TextAlign.Left }).At(0, 0.5f, 100, 0).Sized(320, 40);
    }

    /// <summary>Lays the strip at <see cref="X"/>: the arrow (the window's middle) is at strip
    /// position <see cref="GachaMath.ArrowOffset"/> − X.</summary>
    private void Place()
    {
        if (rectTransform == null) return;
        rectTransform.ContentSize = new System.Numerics.Vector2(GachaMath.Copies(Math.Max(1, allgun.Count)) * Math.Max(1, allgun.Count) * GachaMath.ItemWidth + Window, 170);
        rectTransform.ContentOffset = new System.Numerics.Vector2(-(X + Window / 2 - GachaMath.ArrowOffset), 0);
    }

    /// <summary>The strip index under the arrow now.</summary>
    public int IndexUnderArrow() => (int)MathF.Floor((GachaMath.ArrowOffset - X) / GachaMath.ItemWidth);

    public override void Update()
    {
        if (blackDim is not { Visible: true }) return;
        float dt = MathF.Max(0, Time.UnscaledDeltaTime);
        X += (targetXPosition - X) * MathF.Min(1, dt);
        if (MathF.Abs(targetXPosition - X) < 0.5f) X = targetXPosition;
        // The prize line shows once the strip has come to rest under the arrow.
        if (resultImage != null && !resultImage.Visible && MathF.Abs(targetXPosition - X) < GachaMath.ItemWidth / 8) resultImage.Show();
        Place();
    }

    /// <summary>Jumps the strip to its stop.</summary>
    public void Finish() { X = targetXPosition; resultImage?.Show(); Place(); }

    public void Close()
    {
        blackDim?.Hide();
        Closed?.Invoke();
    }

    /// <summary>The in-run reward spin an air-drop ad pays for ("AirdropSpin" / "AirdropFinishSpin").</summary>
    public static GunGachaScroll? OpenInRun(World w, GameManager gm, bool finish, bool skipSpin)
    {
        string name = finish ? "AirdropFinishSpin" : "AirdropSpin";
        var spin = w.FindObjectsOfType<GunGachaScroll>().FirstOrDefault(s => s.Owner.Name == name);
        if (spin == null)
        {
            List<GachaItemGet> list;
            try { list = GachaList.Load(w.Engine.Assets, GachaList.InRun); }
            catch (AssetException e) { w.Log.Error(e.Message); return null; }
            spin = Build(w, name, true, list);
            spin.Owner.SetParent(gm.Owner);
        }
        spin.skipSpin = skipSpin;
        spin.Pull();
        return spin;
    }
}
