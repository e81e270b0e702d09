using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Hero;

/// <summary>
/// The level-up panel: three skill cards, the level line and the strips of taken passive and active
/// skills. Showing the panel's object pauses the game and deals the cards; a card takes its skill,
/// closes the panel (play resumes) and lets the manager take a level-up still owed. One pick per
/// showing; an offer with no card closes at once. The air-drop variant hands on to its reward when
/// <see cref="OpenAds"/> was set (<see cref="OnAirdropReward"/>).
/// </summary>
public class RandomSkillDrop : Behaviour
{
    public const string Template = "RougeLike/SkillDrop";
    public const string PrologueTemplate = "RougeLike/SkillDropInPologue";
    public const string AirdropTemplate = "RougeLike/SkillDropInAirdrop";

    public List<SkillBase> skillBases = new();
    public SkillSetting[] Skills = new SkillSetting[SkillPool.Cards];
    public List<SkillBase> tempSkillBase = new();
    public GameManager? GM;
    public SkillCapacityManager? SkillcapacityManager;
    public bool pologue, skill = true, airdrop;
    public Text? Level;
    public int countLevel = -1;
    public bool OpenAds;
    public InfoSkillManager? PassiveStrip, ActiveStrip;
    /// <summary>The air-drop reward the panel hands on to when <see cref="OpenAds"/> is set on closing.</summary>
    public Action? OnAirdropReward;
    public Canvas? Layer;
    public Widget? Root, AdsButton;

    /// <summary>True from showing until a card is taken or the panel closes.</summary>
    public bool Open { get; private set; }
    /// <summary>Cards taken on this panel's showings.</summary>
    public int Picks { get; private set; }
    /// <summary>Raised after a card's skill was taken (the card's skill).</summary>
    public event Action<SkillBase>? Picked;
    private bool closeAtOnce;

    public SkillPanelKind Kind => airdrop ? SkillPanelKind.Airdrop : pologue ? SkillPanelKind.Prologue : SkillPanelKind.Normal;

    /// <summary>The cards dealt on this showing (shown ones only).</summary>
    public IEnumerable<SkillSetting> ShownCards => Skills.Where(c => c != null && c.Visible);

    public override void Awake()
    {
        SkillcapacityManager ??= World.FindWithTag(Tags.Player)?.GetComponent<SkillCapacityManager>();
        if (skillBases.Count == 0)
        {
            try { skillBases = SkillBase.FromTable(GameTables.Skills(Engine.Assets)); }
            catch (AssetException e) { World.Log.Error(e.Message); }
        }
    }

    public override void OnEnable()
    {
        GM = GameManager.Of(World);
        World.Time.TimeScale = 0f;
        Open = true;
        closeAtOnce = false;
        tempSkillBase = new List<SkillBase>();
        Root?.Show();
        foreach (var c in Skills) c?.Hide();
        PassiveStrip?.Refresh(SkillcapacityManager);
        ActiveStrip?.Refresh(SkillcapacityManager);
        AdsButton?.SetActive(airdrop);
        if (AdsButton is Button ab) ab.Color = Palette.PanelEdge;
        OpenAds = false;

        if (GM == null || !GM.IsAttacker || SkillcapacityManager == null) { closeAtOnce = true; return; }
        if (skill)
        {
            countLevel += 1;
            // The level just reached (the count starts below the first level).
            if (Level != null) Level.Content = SkillTexts.LevelLine(GM.Level);
        }
        Level?.SetActive(skill);

        int tutorial = GM.GD?.Tutorial ?? 30;
        var cards = SkillPool.Offer(skillBases, SkillcapacityManager.getSkill, Kind, tutorial, Engine.Random);
        tempSkillBase = SkillPool.Eligible(skillBases, SkillcapacityManager.getSkill);
        for (int i = 0; i < cards.Count && i < Skills.Length; i++)
        {
            var card = Skills[i];
            if (card == null) continue;
            card.SkillLevel = SkillcapacityManager.getSkill(cards[i].skillID);
            card.setSkillDetail(cards[i]);
            card.Show();
        }
        if (cards.Count == 0) { closeAtOnce = true; return; }
        if (pologue && GM.Level == 1)
            GM.dialogue(new[] { "G:You have reached a new level.", "G:Choose your new skill." }, true);
    }

    public override void Update()
    {
        // Nothing to offer: close on the frame after showing and play on.
        if (closeAtOnce && Open) Close();
    }

    public override void OnDisable()
    {
        if (!Open) return;
        Hidden();
    }

    /// <summary>Card <paramref name="index"/>'s button: takes its skill once per showing, then closes.</summary>
    public void Pick(int index)
    {
        if (!Open || index < 0 || index >= Skills.Length || Skills[index] is not { Visible: true, Skill: not null } card) return;
        Open = false;
        Picks++;
        card.SkillActivate(SkillcapacityManager!, PassiveStrip, ActiveStrip);
        SoundManager.Instance?.PlayAnySound(SoundLibrary.Upgrade);
        Picked?.Invoke(card.Skill!);
        Owner.SetActive(false);
        Hidden();
        checkExpFromGM();
    }

    /// <summary>Closes without a pick (no card to offer) and resumes.</summary>
    public void Close()
    {
        if (!Open) return;
        Open = false;
        Owner.SetActive(false);
        Hidden();
        checkExpFromGM();
    }

    /// <summary>A level-up owed by experience already gathered comes next.</summary>
    public void checkExpFromGM() { if (skill) GM?.checkExp(); }

    public void OpenSpinAds(bool showAds)
    {
        OpenAds = showAds;
        if (AdsButton is Button b) b.Color = showAds ? Palette.ButtonGreen : Palette.PanelEdge;
    }

    private void Hidden()
    {
        Open = false;
        Root?.Hide();
        foreach (var c in Skills) c?.Hide();
        if (OpenAds && OnAirdropReward != null)
        {
            OpenAds = false;
            OnAirdropReward();
        }
        else
        {
            OpenAds = false;
            World.Time.TimeScale = 1f;
        }
    }

    /// <summary>Shows the panel (a level-up or an air drop); nothing when it is already shown.</summary>
    public void Show()
    {
        if (Open && Owner.ActiveSelf) return;
        if (Owner.ActiveSelf) Owner.SetActive(false);
        Owner.SetActive(true);
    }

    public override void OnDestroy()
    {
        if (Layer != null) World.Ui.RemoveCanvas(Layer);
    }
}

/// <summary>One skill card: picture, name, stars (one per pick it gives) and the text of that pick.</summary>
public sealed class SkillSetting
{
    public Image? SkillImage;
    public Text? SkillName, SkillDesc;
    public SkillBase? Skill;
    public List<Image> Star = new();
    /// <summary>The skill's count before this pick.</summary>
    public int SkillLevel;
    public Button? Card;

    public bool Visible => Card?.Visible ?? false;
    public void Show() => Card?.Show();
    public void Hide() => Card?.Hide();

    public void setSkillDetail(SkillBase skill)
    {
        Skill = skill;
        if (SkillImage != null) SkillImage.Sprite = skill.SkillImage;
        if (SkillName != null) SkillName.Content = skill.Name;
        if (SkillDesc != null) SkillDesc.Content = SkillTexts.Wrap(skill.DescFor(SkillLevel), 24);
        for (int i = 0; i < Star.Count; i++) Star[i].Visible = i <= SkillLevel;
    }

    /// <summary>Takes the card's skill and puts its icon on the strip of its kind.</summary>
    public void SkillActivate(SkillCapacityManager owner, InfoSkillManager? passive, InfoSkillManager? active)
    {
        if (Skill == null) return;
        Skill.Activate(owner);
        if (Skill.IsActive) InfoSkillManager.SetSkill(owner, Skill, owner.allActiveSkillInfo, active);
        else if (Skill.IsPassive) InfoSkillManager.SetSkill(owner, Skill, owner.allPassiveSkillInfo, passive);
    }
}

/// <summary>One icon of a strip: the skill's id and picture and its stars.</summary>
public sealed class InfoSkillSetting
{
    public int ID;
    public int Level;
    public string skillIcon = "";
    /// <summary>Stars shown (the skill's count).</summary>
    public int star;

    public void InfoSetting(SkillBase skill, int skillLevel)
    {
        ID = skill.skillID;
        skillIcon = skill.SkillImage;
        setStar(skillLevel);
    }

    public void setStar(int skillLevel) => star = Math.Clamp(skillLevel, 0, GameTables.SkillPicks);
}

/// <summary>A strip of taken skills (passive or active) under the cards: one icon with its stars per skill.</summary>
public sealed class InfoSkillManager
{
    public LayoutGroup? contentPivot;
    /// <summary>Shown while the strip has no icon.</summary>
    public Text? Empty;
    public int skillCap = 10;
    public bool IsPassive, IsActive;

    /// <summary>Adds the skill's icon to <paramref name="list"/> or updates its stars, then redraws the strip.</summary>
    public static void SetSkill(SkillCapacityManager owner, SkillBase skill, List<InfoSkillSetting> list, InfoSkillManager? strip)
    {
        int count = owner.getSkill(skill.skillID);
        var icon = list.Find(i => i.ID == skill.skillID);
        if (icon == null)
        {
            icon = new InfoSkillSetting();
            list.Add(icon);
        }
        icon.InfoSetting(skill, count);
        strip?.Refresh(owner);
    }

    /// <summary>Rebuilds the icons from the hero's list of this strip's kind.</summary>
    public void Refresh(SkillCapacityManager? owner)
    {
        if (contentPivot == null) return;
        contentPivot.ClearChildren();
        var list = owner == null ? new List<InfoSkillSetting>() : IsActive ? owner.allActiveSkillInfo : owner.allPassiveSkillInfo;
        Empty?.SetActive(list.Count == 0);
        foreach (var info in list.Take(skillCap))
        {
            var slot = contentPivot.Add(new Panel { Name = "Info" + info.ID, CornerRadius = 8, Color = Palette.PanelEdge.WithAlpha(0.7f), BorderWidth = 1, Size = new Vector2(52, 62) });
            slot.Add(new Image { Name = "Icon", Sprite = info.skillIcon }).At(0.5f, 0, 0, 4).Sized(42, 42);
            for (int s = 0; s < GameTables.SkillPicks; s++)
            {
                var st = slot.Add(new Image { Name = "Star" + s, Sprite = SkillPanel.StarSprite });
                st.At(0.5f, 1, (s - 1) * 14, -2).Sized(13, 13);
                st.Visible = s < info.star;
            }
        }
    }
}
