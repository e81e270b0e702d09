/*
 * Gives out random prizes, gun parts or resources, through a panel with a normal column (kind 0)
 * and a premium column (kind 1). GachaPanel.Build loads both prize lists, makes the widgets and
 * hands each column's free button and countdown text to GachaDailyController, which runs the two
 * free-pull timers. Paid, Free and OnOfferPaid each settle their own condition first, then meet in
 * Pulls, which picks the list and either runs the strip or fills the grid. Balances and unlock
 * times are read from the save data behind GameManager; the timer object works on copies that
 * UpdateGacha refreshes.
 */
using System.Globalization;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Services;
using Holdout.State;

namespace Holdout.Meta;

/// <summary>
/// The two daily free pulls: after a free pull it locks for 86399 s and its button shows
/// "Free in : hh:mm:ss". A pull whose unlock time is not in the future shows "Free now".
/// </summary>
public sealed class GachaDailyController : Behaviour
{
    /// <summary>
    /// One second short of a day, so a fresh lock reads 23:59:59 and the hours never reach 24.
    /// </summary>
    public const long LockSeconds = 86399;
    public Widget? NormalGacha, PremiumGacha;
    public Text? NormalButtonText, PremiumButtonText;
    public GameManager? GM;
    public Widget? freeSpinAdsNormal, freeSpinAdsPremium;
    public TimeSpan epoch;
    /// <summary>
    /// Unlock time in epoch seconds set by a free pull taken through this object; 0 until then.
    /// </summary>
    public long TimeNormal, TimePremium;
    /// <summary>
    /// True once the text has been set to "Free now", so Tick stops rewriting it. Must go back to
    /// false whenever the unlock time changes, or the countdown would not start.
    /// </summary>
    public bool checkNormal, checkPremium;
    /// <summary>
    /// Despite the name, these are absolute unlock times in epoch seconds, not durations; the time
    /// left is in the TimeSpan fields below.
    /// </summary>
    public long timeRemainNormal, timeRemainPremium;
    public TimeSpan timeRemainingNormal, timeRemainingPremium;

    /// <summary>
    /// Unlock times are both made from and compared with this one clock, in whole seconds.
    /// </summary>
    private long Now => Engine.Clock.EpochSeconds;

    public override void OnEnable() => UpdateGacha();

    /// <summary>Reads the stored unlock times again and hides a locked pull's free button.</summary>
    public void UpdateGacha()
    {
        // Looks the manager up only while GM is unset; without save data the method leaves
        // buttons, times and flags as they were.
        GM ??= GameManager.Of(World);
        var gd = GM?.GD;
        if (gd == null) return;
        timeRemainNormal = gd.TimeRemainingNormal();
        timeRemainPremium = gd.TimeRemainingPremium();
        // A time equal to Now already counts as unlocked, the same boundary that Tick and
        // GachaPanel.Free use. The buttons are switched only here; Update touches just the texts.
        freeSpinAdsNormal?.SetActive(timeRemainNormal <= Now);
        freeSpinAdsPremium?.SetActive(timeRemainPremium <= Now);
        // Clearing both flags makes the next Tick write each text again from the times just read.
        checkNormal = false;
        checkPremium = false;
    }

    public override void Update()
    {
        epoch = TimeSpan.FromSeconds(Now);
        Tick(ref checkNormal, timeRemainNormal, NormalButtonText, out timeRemainingNormal);
        Tick(ref checkPremium, timeRemainPremium, PremiumButtonText, out timeRemainingPremium);
    }

    /// <summary>
    /// Serves both pulls: the caller passes its own flag by ref, so finishing one countdown leaves
    /// the other running.
    /// </summary>
    private void Tick(ref bool done, long unlock, Text? text, out TimeSpan left)
    {
        // Set before the early return, so the time left stays current even after the text is
        // final. Clamped at zero: an unlock time of 0 (never taken) gives 0, not a huge negative
        // span.
        left = TimeSpan.FromSeconds(Math.Max(0, unlock - Now));
        if (done) return;
        if (unlock <= Now)
        {
            // Never taken, or run out: no countdown of a negative time.
            done = true;
            if (text != null) text.Content = "Free now";
            return;
        }
        // With 3725 s left this shows "Free in : 01:02:05".
        if (text != null) text.Content = "Free in : " + Clock(left);
    }

    /// <summary>hh:mm:ss, two digits each.</summary>
    public static string Clock(TimeSpan t) => ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" +
        t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts the lock but draws nothing; GachaPanel.Free checks the unlock time before calling and
    /// does the pull afterwards. The new time goes to the manager before UpdateGacha, which reads
    /// the save again and would otherwise leave the free button showing.
    /// </summary>
    public void DailyNormalGacha()
    {
        TimeNormal = Lock(NormalButtonText, ref checkNormal);
        GM?.ChangeTimeNormal(TimeNormal);
        UpdateGacha();
        // Sets the countdown's time directly as well, so it runs even when UpdateGacha returned
        // early for lack of save data.
        timeRemainNormal = TimeNormal;
    }

    /// <summary>
    /// Same order of steps as the normal pull, on the premium fields, so the two locks run
    /// independently.
    /// </summary>
    public void DailyPremiumGacha()
    {
        TimePremium = Lock(PremiumButtonText, ref checkPremium);
        GM?.ChangeTimePremium(TimePremium);
        UpdateGacha();
        timeRemainPremium = TimePremium;
    }

    /// <summary>A free pull taken: its unlock time, the full lock on its text, its countdown restarted.</summary>
    private long Lock(Text? text, ref bool check)
    {
        // Shows the bare clock at once; the next Tick replaces it with the "Free in : " form.
        if (text != null) text.Content = Clock(TimeSpan.FromSeconds(LockSeconds));
        check = false;
        return Now + LockSeconds;
    }
}

/// <summary>
/// The base's gacha panel: normal pulls (1000 gold, ten for 10000) and premium pulls (5 gems, ten for
/// 50), a daily free pull of each, an ad pull of each (the paid ad performs one pull), the ten-pull
/// grid and each prize's odds (its count ÷ the list's size). Paid pulls check the balance first.
/// </summary>
public sealed class GachaPanel : Behaviour
{
    public const string ButtonName = "GachaButton";
    /// <summary>
    /// Indexed by kind: 0 is normal, 1 is premium. Ten pulls cost exactly ten times one, so there
    /// is no bulk discount.
    /// </summary>
    public static readonly (Resource currency, long one, long ten)[] Prices = { (Resource.Gold, 1000, 10000), (Resource.Gem, 5, 50) };

    public Panel? Panel;
    public GunGachaScroll? Spin;
    public GachaDailyController? Daily;
    public Widget? Grid, OddsBox;
    public LayoutGroup? TenGrid;
    public Text? OddsText, Message;
    public List<GachaItemGet> NormalList = new(), PremiumList = new();
    /// <summary>
    /// The kind whose odds were last shown, or -1 before that and after the odds box's own X is
    /// pressed.
    /// </summary>
    public int ShowingOdds = -1;
    private GameManager? gm;

    /// <summary>
    /// Returns null when a prize list can't be loaded, so callers must allow for a missing panel.
    /// </summary>
    public static GachaPanel? Build(World w, GameManager gm, Canvas hud)
    {
        List<GachaItemGet> normal, premium;
        // Both lists are loaded before any object or widget is made, so a failed load leaves
        // nothing half built in the scene.
        try
        {
            normal = GachaList.Load(w.Engine.Assets, GachaList.Normal);
            premium = GachaList.Load(w.Engine.Assets, GachaList.Premium);
        }
        catch (AssetException e) { w.Log.Error(e.Message); return null; }
        var p = w.Create<GachaPanel>("GachaPanel");
        p.gm = gm;
        p.NormalList = normal;
        p.PremiumList = premium;
        var open = hud.Add(new Button { Name = ButtonName, CornerRadius = 12, Icon = "Icon/Gacha", Color = Palette.PanelBg, BorderColor = Palette.Gem });
        // Under the campaign and share buttons (it sat hidden behind the campaign button).
        open.At(1, 0, -16, 314).Sized(120, 52);
        open.Label = "GACHA";
        open.LabelText!.Bold = true;
        open.LabelText.Fill(40, 0, 8, 0);
        open.AddListener(p.Open);

        var layer = w.Ui.CreateCanvas("Gacha", 44);
        var panel = layer.Add(new Panel { Name = "GachaPanel", Modal = true, BorderColor = Palette.Gem, BorderWidth = 3, CornerRadius = 16 });
        panel.At(0.5f, 0.5f).Sized(900, 560);
        p.Panel = panel;
        panel.Add(new Text("Gun gacha", 36) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 14).Sized(500, 48);
        var close = panel.Add(new Button { Name = "GachaClose", Color = Palette.ButtonRed });
        close.At(1, 0, -12, 12).Sized(44, 44);
        close.Label = "X";
        close.AddListener(p.Close);
        p.Message = panel.Add(new Text("", 20) { Name = "GachaMessage", Color = Palette.Warning });
        p.Message.At(0.5f, 1, 0, -14).Sized(700, 28);

        var daily = w.Create<GachaDailyController>("GachaDaily");
        daily.GM = gm;
        p.Daily = daily;
        // Column takes kind as a parameter, so the click handlers made in it keep their own value
        // instead of sharing the loop variable.
        for (int kind = 0; kind < 2; kind++) p.Column(panel, kind, daily);

        // The ten-pull results: a sheet over the panel with the grid and its OK.
        var sheet = panel.Add(new Panel { Name = "GachaResults", Color = Palette.PanelBg.WithAlpha(1), BorderColor = Palette.Gold, CornerRadius = 12 });
        sheet.At(0.5f, 0.5f, 0, 10).Sized(860, 440);
        sheet.Add(new Text("Ten pulls", 30) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 14).Sized(400, 40);
        // Ten tiles make two rows of five: 5 × 150 plus 4 gaps of 10 is 790 wide, and 2 × 130 plus
        // one gap is 270 high, which fits the 820 × 280 area. Larger cells or more tiles need a
        // larger sheet.
        p.TenGrid = sheet.Add(new LayoutGroup { Name = "GachaGrid", Kind = LayoutKind.Grid, Columns = 5, CenterChildren = true, Spacing = 10, CellSize = new System.Numerics.Vector2(150, 130) });
        p.TenGrid.At(0.5f, 0, 0, 70).Sized(820, 280);
        var gridClose = sheet.Add(new Button { Name = "GachaGridClose", Color = Palette.ButtonGreen });
        gridClose.At(0.5f, 1, 0, -16).Sized(180, 50);
        gridClose.Label = "OK";
        gridClose.AddListener(sheet.Hide);
        sheet.Hide();
        p.Grid = sheet;

        var odds = panel.Add(new Panel { Name = "GachaOdds", Color = Palette.PanelBg.WithAlpha(1), BorderColor = Palette.Gold, CornerRadius = 12 });
        odds.At(0.5f, 0.5f, 0, 10).Sized(620, 440);
        p.OddsBox = odds;
        p.OddsText = odds.Add(new Text("", 19) { Name = "OddsText", Align = TextAlign.Left, VerticalAlign = 0 });
        p.OddsText.Fill(24, 56, 24, 16);
        var oddsClose = odds.Add(new Button { Name = "GachaOddsClose", Color = Palette.ButtonRed });
        oddsClose.At(1, 0, -10, 10).Sized(40, 40);
        oddsClose.Label = "X";
        oddsClose.AddListener(() => { odds.Hide(); p.ShowingOdds = -1; });
        odds.Hide();

        // The normal list is only the starting one; Pulls sets the list again before each draw.
        p.Spin = GunGachaScroll.Build(w, "GunGacha", false, normal);
        panel.Hide();
        return p;
    }

    /// <summary>
    /// Builds one kind's column. The widget names chosen here are looked up elsewhere by text (the
    /// lessons find "NormalFree"), so renaming one breaks that lookup.
    /// </summary>
    private void Column(Panel panel, int kind, GachaDailyController daily)
    {
        bool premium = kind == 1;
        var (cur, one, ten) = Prices[kind];
        string unit = premium ? " gems" : " gold";
        var col = panel.Add(new Panel { Name = premium ? "PremiumGacha" : "NormalGacha", Color = Color.Black.WithAlpha(0.25f), BorderColor = premium ? Palette.Gem : Palette.Gold, CornerRadius = 12 });
        col.At(0.5f, 0, premium ? 215 : -215, 76).Sized(400, 420);
        col.Add(new Text(premium ? "PREMIUM" : "NORMAL", 28) { Bold = true, Color = premium ? Palette.Gem : Palette.Gold }).At(0.5f, 0, 0, 12).Sized(360, 38);
        col.Add(new Image { Sprite = premium ? "Icon/Gem" : "Icon/Gold" }).At(0.5f, 0, 0, 56).Sized(64, 64);
        // The 48-high rows at 134, 190 and 246 leave 8 between them; moving one means moving those
        // below it.
        Row(col, premium ? "PremiumX1" : "NormalX1", "1 pull  " + one.ToString("N0", CultureInfo.InvariantCulture) + unit, 134, Palette.Button, () => Paid(kind, 1));
        Row(col, premium ? "PremiumX10" : "NormalX10", "10 pulls  " + ten.ToString("N0", CultureInfo.InvariantCulture) + unit, 190, Palette.Button, () => Paid(kind, 10));
        var free = Row(col, premium ? "PremiumFree" : "NormalFree", "FREE PULL", 246, Palette.ButtonGreen, () => Free(kind));
        var freeText = col.Add(new Text("", 18) { Name = premium ? "PremiumFreeText" : "NormalFreeText", Color = Palette.TextDim });
        freeText.At(0.5f, 0, 0, 298).Sized(360, 24);
        Row(col, premium ? "PremiumAds" : "NormalAds", "Supply pull ►", 328, Palette.PlayerDark, () => AdPull(kind));
        var oddsButton = col.Add(new Button { Name = premium ? "PremiumOdds" : "NormalOdds", Color = Palette.PanelBg, BorderColor = Palette.TextDim, CornerRadius = 8 });
        oddsButton.At(0.5f, 0, 0, 380).Sized(160, 32);
        oddsButton.Label = "Odds";
        oddsButton.LabelText!.FontSize = 18;
        oddsButton.AddListener(() => ShowOdds(kind));
        // The timer object must get the button and text of the same kind, since it hides the one
        // and writes the other by its own normal and premium times.
        if (premium) { daily.freeSpinAdsPremium = free; daily.PremiumButtonText = freeText; daily.PremiumGacha = col; }
        else { daily.freeSpinAdsNormal = free; daily.NormalButtonText = freeText; daily.NormalGacha = col; }
    }

    private static Button Row(Widget col, string name, string label, float y, Color color, Action click)
    {
        var b = col.Add(new Button { Name = name, Color = color, CornerRadius = 10 });
        b.At(0.5f, 0, 0, y).Sized(320, 48);
        b.Label = label;
        b.LabelText!.FontSize = 21;
        b.AddListener(click);
        return b;
    }

    public List<GachaItemGet> ListOf(int kind) => kind == 1 ? PremiumList : NormalList;

    /// <summary>
    /// Refreshes the free buttons, as a lock may have run out since the last refresh, and clears
    /// the message left by an earlier refused purchase.
    /// </summary>
    public void Open()
    {
        if (Panel == null) return;
        Panel.Show();
        Panel.BringToFront();
        Daily?.UpdateGacha();
        if (Message != null) Message.Content = "";
        gm?.World.FindObjectOfType<GAcontroller>()?.GachaPage();
    }

    /// <summary>
    /// Hides the results and odds sheets too, so the panel doesn't reopen with one of them covering
    /// the columns.
    /// </summary>
    public void Close() { Panel?.Hide(); Grid?.Hide(); OddsBox?.Hide(); }

    /// <summary>A paid pull: the balance is checked before anything is charged.</summary>
    public bool Paid(int kind, int count)
    {
        // Count is expected to be 1 or 10, because anything but 10 is priced as a single pull.
        if (gm?.GD == null) return false;
        var (cur, one, ten) = Prices[kind];
        long price = count == 10 ? ten : one;
        long have = cur == Resource.Gem ? gm.GD.Gems : gm.GD.GoldCoins;
        // An exact balance is enough: ten normal pulls go through with 10000 gold and are refused
        // with 9999, with a message and a click sound and nothing charged.
        if (have < price)
        {
            if (Message != null) Message.Content = cur == Resource.Gem ? "Not enough gems." : "Not enough gold.";
            Engine.Audio.PlayOneShot("SFX/Click");
            return false;
        }
        gm.Change(cur, -price);
        var ga = World.FindObjectOfType<GAcontroller>();
        if (cur == Resource.Gem) { if (count == 10) ga?.GemX10(); else ga?.GemX1(); }
        else if (count == 10) ga?.GoldX10(); else ga?.GoldX1();
        gm.Counters.PaidPulls += count;
        Pulls(kind, count);
        return true;
    }

    /// <summary>The daily free pull (its button only shows while it is unlocked).</summary>
    public void Free(int kind)
    {
        // Checks the stored unlock time itself instead of relying on the button being hidden.
        if (gm?.GD == null || Daily == null) return;
        long unlock = kind == 1 ? gm.GD.TimeRemainingPremium() : gm.GD.TimeRemainingNormal();
        if (unlock > Engine.Clock.EpochSeconds) return;
        // The lock is set before the prize is drawn, so a second call straight after finds the
        // unlock time in the future and returns.
        if (kind == 1) Daily.DailyPremiumGacha(); else Daily.DailyNormalGacha();
        gm.Counters.FreePulls++;
        Pulls(kind, 1);
    }

    /// <summary>The ad pull: the supply card pays one pull (<see cref="OnOfferPaid"/>).</summary>
    public void AdPull(int kind)
    {
        if (kind == 1) gm?.AdsPremiumGacha(); else gm?.AdsNormalGacha();
    }

    /// <summary>
    /// Needs gm to be set by then. OnDestroy removes the same handler, otherwise the manager would
    /// go on calling a destroyed panel.
    /// </summary>
    public override void Start() { if (gm != null) gm.OfferPaid += OnOfferPaid; }
    public override void OnDestroy() { if (gm != null) gm.OfferPaid -= OnOfferPaid; }

    private void OnOfferPaid(Offer o)
    {
        // The event reports other offers too, so those are ignored here. An ad pull changes
        // neither the balance nor the free-pull lock.
        if (o is not (Offer.NormalGacha or Offer.PremiumGacha) || gm == null) return;
        gm.Counters.AdPulls++;
        Pulls(o == Offer.PremiumGacha ? 1 : 0, 1);
    }

    /// <summary>One pull shows the strip; ten fill the grid.</summary>
    public void Pulls(int kind, int count)
    {
        if (gm == null || Spin == null) return;
        // Must come before either branch, or the draw would use the list of the previous pull's
        // kind.
        Spin.allgun = ListOf(kind);
        gm.Counters.Pulls += count;
        Engine.Audio.PlayOneShot("SFX/Pickup");
        // A single pull is left wholly to the strip; the code below credits prizes only for the
        // grid.
        if (count == 1)
        {
            Spin.Pull();
            Spin.blackDim?.BringToFront();
            return;
        }
        if (Grid == null || TenGrid == null) return;
        // Removes the tiles of the previous ten-pull, which would otherwise stay in front of the
        // new ones.
        TenGrid.ClearChildren();
        for (int i = 0; i < count; i++)
        {
            var (_, _, prize) = GachaMath.Draw(Spin.allgun, Engine.Random);
            // Each prize is credited as its tile is made, so the sheet is only a display and
            // closing it early loses nothing.
            if (prize.IsGun) gm.ChangeGunHave(prize.GunID, prize.GunHave);
            else if (prize.IsResource) gm.Change(prize.Kind, prize.ResourceAmount);
            var tile = TenGrid.Add(new Panel { Name = "GridTile", Color = Palette.PanelBg.WithAlpha(1), BorderColor = prize.IsGun ? Palette.Gem : Palette.PanelEdge, CornerRadius = 10 });
            tile.Add(new Image { Sprite = prize.Icon }).At(0.5f, 0, 0, 10).Sized(56, 56);
            // Cuts a gun prize's name at " parts" to fit the tile ("Rifle parts" would become
            // "Rifle"); a name without it is kept whole.
            tile.Add(new Text(prize.IsGun ? prize.Name.Split(" parts")[0] : prize.Kind.ToString(), 15) { Color = Palette.TextDim }).At(0.5f, 1, 0, -36).Sized(140, 22);
            tile.Add(new Text(prize.Caption, 19) { Bold = true }).At(0.5f, 1, 0, -10).Sized(140, 26);
        }
        Grid.Show();
        Grid.BringToFront();
    }

    /// <summary>Each prize of a list with its chance (count ÷ list size).</summary>
    public void ShowOdds(int kind)
    {
        if (OddsBox == null || OddsText == null) return;
        var sb = new System.Text.StringBuilder(kind == 1 ? "<color=#C94BD6>Premium odds</color>\n" : "<color=#F5C542>Normal odds</color>\n");
        // Rounded to at most one decimal: 1 prize in 8 gives 12.5%, 1 in 4 gives 25%, 1 in 3 gives
        // 33.3%, so the shown figures need not add up to exactly 100.
        foreach (var (name, _, odds) in GachaList.Odds(ListOf(kind)))
            sb.Append(name).Append("  —  ").Append((odds * 100).ToString("0.#", CultureInfo.InvariantCulture)).Append("%\n");
        OddsText.Content = sb.ToString().TrimEnd();
        ShowingOdds = kind;
        OddsBox.Show();
        OddsBox.BringToFront();
    }
}
