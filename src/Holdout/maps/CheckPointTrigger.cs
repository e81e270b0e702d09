using System.Collections;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps;

/// <summary>
/// A checkpoint of an attack map, taken once by walking in; a hold bar then fills over
/// <see cref="maxTime"/> seconds whether the hero stays or not. A tent moves the deploy point
/// forward and adds army capacity; an obstruction is blown away; a civilian checkpoint opens its
/// cage and frees the civilian it created, and later runs that civilian's helicopter pickup.
/// A <see cref="BossEvent"/> checkpoint stays hidden and shut until <see cref="BossDie"/> bosses have fallen.
/// </summary>
public class CheckPointTrigger : Behaviour
{
    public const float BlastGap = 0.1f;
    public const float HelicopterArrives = 4f, RopeDown = 1.5f, FlyBackAfter = 1.5f, HelicopterGone = 8f;

    public GameManager? GM;
    public bool Obstruction, Tent, Civilian;
    public bool Done;
    public int AddMaxCost;
    public int StartWayPoint;
    public int IDCivilian;
    public SceneObject? SpawnPoint;
    public SceneObject? UITime;
    public SceneObject? ObjObstruction;
    public List<SceneObject> ObjVFXTent = new();
    public List<SceneObject> ObjDimanite = new();
    public List<SceneObject> ObjCivilian = new();
    public List<SceneObject> ObjPickUp = new();
    public List<Effect> VFXBomb = new();
    public Animator? animator;
    public Animator? Helicopter;
    public WorldBar? FillTime;
    public float maxTime = 3f;
    public float time;
    public Civilian? _civilian;
    public SceneObject? civilian;
    public bool BossEvent;
    public int BossDie;
    public List<SceneObject> ObjInMap = new();
    public bool GameOver;
    public bool Quest;
    public List<QuestInMap> QuestMap = new();
    public string? SFX = SoundLibrary.Helicopter;
    /// <summary>Sound of a checkpoint taken (our own).</summary>
    public string? TakenSound = SoundLibrary.Checkpoint;

    /// <summary>True once the hold bar has filled and the checkpoint's effect ran.</summary>
    public bool Completed { get; private set; }
    /// <summary>True once the pickup of its civilian started (it pays once).</summary>
    public bool PickedUp { get; private set; }

    /// <summary>What kind of checkpoint this is, as the state dump names it.</summary>
    public string Kind => Tent ? "tent" : Obstruction ? "obstruction" : Civilian ? "civilian" : BossEvent || bossEventAtStart ? "boss event" : "none";
    private bool bossEventAtStart;
    private Collider? volume;

    public override void Start()
    {
        time = maxTime;
        GM ??= GameManager.Of(World);
        volume = GetComponent<Collider>();
        if (Civilian) CreateCivilian();
        if (BossEvent)
        {
            bossEventAtStart = true;
            foreach (var o in ObjInMap) if (Live(o)) o.SetActive(false);
            if (volume != null) volume.Enabled = false;
        }
    }

    private static bool Live([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => EngineObject.Alive(o);

    private void CreateCivilian()
    {
        var path = DataAssets.CivilianTemplate(IDCivilian);
        if (!Engine.Assets.HasTemplate(path)) { World.Log.Warn($"CheckPointTrigger '{Owner.Name}': template '{path}' is not registered."); return; }
        var parent = SpawnPoint ?? Owner;
        civilian = World.Instantiate(path, parent.Position, parent.Rotation, parent);
        _civilian = civilian.GetComponent<Civilian>();
        if (_civilian == null) return;
        _civilian.CPT = this;
        _civilian.GameOver = GameOver;
        _civilian.Quest = Quest;
        _civilian.QuestMap = QuestMap;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != Tags.Player) return;
        GM ??= GameManager.Of(World);
        if (Done) return;
        if (Tent)
        {
            Take();
            if (ObjVFXTent.Count > 0 && Live(ObjVFXTent[0])) ObjVFXTent[0].SetActive(true);
        }
        else if (Obstruction) Take();
        else if (Civilian)
        {
            if (Live(_civilian)) _civilian.PlaySoundHelp();
            Take();
        }
    }

    private void Take()
    {
        Done = true;
        time = 0;
        UITime?.SetActive(true);
        SoundManager.Instance?.PlayAnySound(TakenSound);
    }

    public override void Update()
    {
        if (time < maxTime)
        {
            time += Time.DeltaTime;
            if (FillTime != null) FillTime.Fill = maxTime > 0 ? Math.Clamp(time / maxTime, 0, 1) : 1;
            if (time >= maxTime)
            {
                time = maxTime;
                UITime?.SetActive(false);
                Complete();
            }
        }
        // The count may pass the threshold when a boss and a mini-boss fall together.
        if (BossEvent && GM != null && GM.BossDie >= BossDie)
        {
            BossEvent = false;
            if (volume != null) volume.Enabled = true;
            foreach (var o in ObjInMap) if (Live(o)) o.SetActive(true);
        }
    }

    private void Complete()
    {
        Completed = true;
        if (Tent)
        {
            if (GM != null)
            {
                if (SpawnPoint != null) GM.SpawnPoint = SpawnPoint;
                GM.StartWayPoint = StartWayPoint;
                GM.AddMaxCostUnit(AddMaxCost, true);
            }
        }
        else if (Civilian)
        {
            animator?.SetBool("Open", true);
            if (ObjPickUp.Count > 2 && Live(ObjPickUp[2])) ObjPickUp[2].SetActive(true);
        }
        if (Tent || Obstruction || Civilian) StartCoroutine(ShowVFX());
    }

    /// <summary>The completion effects: the tent's props go, the cage opens and the civilian sets
    /// off, or the dynamite blasts one after another and the obstruction is gone.</summary>
    public IEnumerator ShowVFX()
    {
        if (Tent)
        {
            for (int i = 1; i < ObjVFXTent.Count; i++) if (Live(ObjVFXTent[i])) ObjVFXTent[i].SetActive(false);
            yield break;
        }
        if (Civilian)
        {
            yield return new WaitForSeconds(0.5f);
            foreach (var o in ObjCivilian) if (Live(o)) o.SetActive(false);
            if (Live(_civilian)) _civilian.Rescued();
            yield break;
        }
        if (Obstruction)
        {
            foreach (var o in ObjDimanite) if (Live(o)) o.SetActive(false);
            foreach (var bomb in VFXBomb)
            {
                if (Live(bomb)) bomb.Play();
                SoundManager.Instance?.PlayAnySound(SoundLibrary.Dynamite);
                yield return new WaitForSeconds(BlastGap);
            }
            if (Live(ObjObstruction)) ObjObstruction.SetActive(false);
            Blasted = true;
        }
    }

    /// <summary>True once the obstruction is gone.</summary>
    public bool Blasted { get; private set; }

    /// <summary>The civilian died on its way: the pickup scenery goes.</summary>
    public void CivilianDie()
    {
        foreach (var o in ObjPickUp) if (Live(o)) o.SetActive(false);
    }

    /// <summary>The civilian reached the pad: the helicopter comes (once).</summary>
    public void SetPickUpCivilian()
    {
        if (PickedUp) return;
        PickedUp = true;
        SoundManager.Instance?.PlayAnySound(SFX);
        StartCoroutine(PickUpCivilian());
    }

    /// <summary>The helicopter lands, lowers its rope, takes the civilian (the reward card comes),
    /// flies back and is gone.</summary>
    public IEnumerator PickUpCivilian()
    {
        SetPickUp(2, false);
        SetPickUp(0, true);
        yield return new WaitForSeconds(HelicopterArrives);
        SetPickUp(1, true);
        yield return new WaitForSeconds(RopeDown);
        GM?.SpinCivilian();
        SetPickUp(3, true);
        if (Live(civilian)) Destroy(civilian);
        Helicopter?.SetBool("FlyBack", true);
        yield return new WaitForSeconds(FlyBackAfter);
        SetPickUp(1, false);
        yield return new WaitForSeconds(HelicopterGone);
        SetPickUp(0, false);
    }

    private void SetPickUp(int i, bool on)
    {
        if (i < ObjPickUp.Count && Live(ObjPickUp[i])) ObjPickUp[i].SetActive(on);
    }
}
