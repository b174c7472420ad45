using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A gold door: a column of bricks that vanish one by one when its opener is used (key, lever, plate, skull,
/// monsters cleared, marked area, advert) and, for plates and areas, come back when it closes.
/// Child 0 is the door's sign; the other children carrying a <see cref="DoorBrickCtr"/> are its bricks.
/// Openers (key, lever, plate, skull chest) are children too, but the brick routines leave them alone.
/// </summary>
public partial class GoldDoorCtr : Component
{
    public const int KindKey = 0, KindLever = 1, KindPlate = 2, KindSkull = 3, KindMonsters = 4, KindArea = 5, KindAdvert = 6;

    /// <summary>The door's key, lever, plate or skull has been used; a touching knight is offered the open action.</summary>
    public bool switchIsOn;
    /// <summary>Door kind 0..6: key, lever, pressure plate, skull, monsters, area, advert.</summary>
    public int tp;
    /// <summary>Kind 4: enemies now inside the door's area.</summary>
    public int maxNumMonsteToUnlock;
    /// <summary>Kind 6: the door's picture that slides away.</summary>
    public GameObject? iconDoor;
    /// <summary>Kind 6: the advert sign on the door.</summary>
    public GameObject? iconAd;
    /// <summary>The door's area, on while it is closed; kind 5: the area that opens it.</summary>
    public BoxCollider2D? box1;
    /// <summary>Kind 5: the area that closes it again.</summary>
    public BoxCollider2D? box2;

    /// <summary>Whether the bricks are (or are going) away. A second open or close of the same kind is ignored.</summary>
    public bool isOpen { get; private set; }

    public const float BrickStep = 0.1f, AdvertSlide = 8f, AdvertSlideSeconds = 0.9f;

    private Routine? _bricks;
    private readonly CameraTrip _trip = new();
    private static readonly Vector3 PuffScale = new(0.5f, 0.5f, 0f);
    private static readonly WaitForSecondsRealtime StepWait = new(BrickStep);
    private static readonly List<Collider2D> _overlap = new();

    public void SetOpenDor(bool isOpen)
    {
        // Opening an open door again would replay the whole sequence (the switch prompt stays, enemies keep
        // leaving an opened room); only a real change of state does anything.
        if (isOpen == this.isOpen) return;
        this.isOpen = isOpen;
        StopBricks();
        if (box1 != null) box1.enabled = !isOpen;
        if (box2 != null) box2.enabled = !isOpen;

        if (isOpen)
        {
            switch (tp)
            {
                case KindKey:
                case KindSkull:
                    _bricks = StartCoroutine(Bricks(true, false));
                    GameUI.ins?.iconKey?.SetActive(false);
                    GCtr.SetShakeCamera(3f, 1f);
                    return;
                case KindAdvert:
                    GCtr.SetShakeCamera(3f, 1f);
                    iconAd?.SetActive(false);
                    if (iconDoor == null) { gameObject.SetActive(false); return; }
                    var t = iconDoor.transform;
                    t.DOMoveY(t.position.Y + AdvertSlide, AdvertSlideSeconds).OnComplete(() => gameObject.SetActive(false));
                    return;
                case KindLever:
                case KindPlate:
                case KindMonsters:
                case KindArea:
                    _bricks = StartCoroutine(Bricks(true, true));
                    return;
            }
            return;
        }

        if (tp == KindPlate)
        {
            var tr = transform;
            for (int i = 1; i < tr.childCount; i++) RestoreBrick(tr.GetChild(i).gameObject);
            return;
        }
        _bricks = StartCoroutine(Bricks(false, true));
    }

    /// <summary>Vanishes the bricks one by one, last child first (the open half of the brick routine).</summary>
    public void HidenBrick() => _bricks = StartCoroutine(Bricks(true, false));

    /// <summary>Restores the bricks one by one, last child first.</summary>
    public void ShowBrick() => _bricks = StartCoroutine(Bricks(false, false));

    private void StopBricks()
    {
        if (_bricks != null) StopCoroutine(_bricks);
        _bricks = null;
        // A plate released mid-sequence must not leave the knight waiting for a camera that never returns.
        _trip.Abandon(this, giveBack: true);
    }

    private IEnumerator Bricks(bool hide, bool withCamera)
    {
        if (withCamera)
        {
            var go = _trip.Out(this, transform.position);
            while (go.MoveNext()) yield return go.Current;
            GCtr.SetShakeCamera(3f, 1f);
        }
        var tr = transform;
        for (int i = tr.childCount - 1; i >= 1; i--)
        {
            var child = tr.GetChild(i).gameObject;
            var brick = child.GetComponent<DoorBrickCtr>();
            if (brick == null) continue;
            yield return StepWait;
            AudioCtr.Plays(NameSd._oepnDoor, 1f);
            StageObjects.Spawn(9, child.transform.position, PuffScale);
            if (hide) brick.Vanish();
            else RestoreBrick(child);
        }
        _bricks = null;
        // Key and skull doors never took the camera; the others glide back even with no bricks at all,
        // so a door built without bricks cannot keep the knight frozen.
        if (withCamera)
        {
            var back = _trip.Back(this);
            while (back.MoveNext()) yield return back.Current;
        }
    }

    private static void RestoreBrick(GameObject child)
    {
        var brick = child.GetComponent<DoorBrickCtr>();
        if (brick == null) return;
        brick.Restore();
    }

    protected internal override void OnDisable() => _trip.Abandon(this, giveBack: true);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (tp == KindArea && go.CompareTag(GCtr.tagPlayer))
        {
            if (Covers(box1))
            {
                SetOpenDor(true);
                if (box2 != null) box2.enabled = true;
            }
            if (Covers(box2))
            {
                SetOpenDor(false);
                if (box2 != null) box2.enabled = false;
            }
        }
        else if (tp == KindMonsters && go.CompareTag(GCtr.tagEnemies)) maxNumMonsteToUnlock++;
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        if (tp != KindMonsters || !other.gameObject.CompareTag(GCtr.tagEnemies)) return;
        maxNumMonsteToUnlock--;
        if (maxNumMonsteToUnlock <= 0) SetOpenDor(true);
    }

    /// <summary>Whether the knight stands inside this area of the door (a box cast of its own size, no travel).</summary>
    private static bool Covers(BoxCollider2D? area)
    {
        if (area == null || !area.enabled) return false;
        var b = area.bounds;
        int n = Physics2D.BoxCastAll(b.center, b.size, 0f, Vector2.Zero, 0.1f, Layers.Mask(Layers.Player), _hits);
        for (int i = 0; i < n; i++)
            if (_hits[i].collider != null && _hits[i].collider!.gameObject.CompareTag(GCtr.tagPlayer)) return true;
        return false;
    }

    private static readonly List<RaycastHit2D> _hits = new();
}

/// <summary>One brick of a gold door: its "hiden" clip shrinks it away, then it switches off.</summary>
public partial class DoorBrickCtr : Component, IAnimationEventReceiver
{
    public AnimatorCtl? anim;

    public void Vanish()
    {
        if (!gameObject.activeSelf) return;
        if (anim == null || !anim.SetTrigger(GCtr.trigHiden)) gameObject.SetActive(false);
    }

    public void Restore()
    {
        gameObject.SetActive(true);
        if (anim == null || !anim.SetTrigger(GCtr.trigShow)) ResetLook();
    }

    public void OnAnimationEvent(string name)
    {
        if (name == "hidenEnd") gameObject.SetActive(false);
    }

    private void ResetLook()
    {
        transform.localScale = Vector3.One;
        var look = gameObject.GetComponent<IFadeable>();
        if (look != null) look.alpha = 1f;
    }
}

/// <summary>
/// A pressure plate under a kind-2 door: the knight or the wooden box holds it down and the door stays open;
/// the knight stepping off opens it again unless something heavy still rests on the plate.
/// Child 0 carries the plate's picture, child 1 the marker shown while it is up.
/// </summary>
public partial class SwCtr : Component
{
    private static readonly List<RaycastHit2D> _hits = new();

    private GoldDoorCtr? Door => transform.parent?.gameObject.GetComponent<GoldDoorCtr>();

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        var go = other.gameObject;
        if (!go.CompareTag(GCtr.tagPlayer) && !go.CompareTag(GCtr.tagWoodyBox) && !go.CompareTag(GCtr.tagGround)) return;
        var door = Door;
        if (door == null || door.switchIsOn) return;
        // A knight carrying the box is not heavy enough on its own, and the box it carries is not on the plate.
        if (PlayerCtr.ins != null && PlayerCtr.ins.isCalves) return;
        SetLook(pressed: true);
        door.SetOpenDor(true);
        door.switchIsOn = true;
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        var door = Door;
        if (door == null || !door.switchIsOn) return;
        var go = other.gameObject;
        if (go.CompareTag(GCtr.tagPlayer))
        {
            if (!SomethingOnPlate()) Release(door);
        }
        else if (go.CompareTag(GCtr.tagWoodyBox)) Release(door);
    }

    /// <summary>A box as wide as the plate plus 2 and as high as it, cast 1 unit upward against ground (the box is ground).</summary>
    public bool SomethingOnPlate()
    {
        var c = gameObject.GetComponent<BoxCollider2D>();
        if (c == null) return false;
        var b = c.bounds;
        int n = Physics2D.BoxCastAll(b.center, new Vector2(b.size.X + 2f, b.size.Y), 0f, Vector2.UnitY, 1f, Layers.Mask(Layers.Ground), _hits);
        for (int i = 0; i < n; i++)
            if (_hits[i].collider != null && !_hits[i].collider!.isTrigger) return true;
        return false;
    }

    private void Release(GoldDoorCtr door)
    {
        SetLook(pressed: false);
        door.SetOpenDor(false);
        door.switchIsOn = false;
    }

    private void SetLook(bool pressed)
    {
        var t = transform;
        var sprites = GameUI.ins?.sprSwitch ?? StageSprites.Switches;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<ISpriteSlot>() is { } slot && sprites.Length > 3)
            slot.sprite = sprites[pressed ? 3 : 2];
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(!pressed);
    }
}

/// <summary>A lever that shows hidden objects (bridges, steps, loot) and hides others, with the door's camera trip.</summary>
public partial class SwitchShowObCtr : Component
{
    /// <summary>Objects the lever shows, in order; the reveal ends with the first.</summary>
    public List<GameObject> listObShow = new();
    /// <summary>Objects the lever hides at once.</summary>
    public List<GameObject> listObHiden = new();
    /// <summary>Where the camera looks while the objects appear.</summary>
    public Vector3 posCamera;

    private readonly CameraTrip _trip = new();
    private bool _used;
    private static readonly Vector3 PuffScale = new(0.5f, 0.5f, 0f);
    private static readonly WaitForSecondsRealtime StepWait = new(0.1f);

    protected internal override void Awake()
    {
        for (int i = 0; i < listObShow.Count; i++) listObShow[i]?.SetActive(false);
    }

    public void SwitchSetAct()
    {
        if (_used) return;
        _used = true;
        for (int i = 0; i < listObHiden.Count; i++) listObHiden[i]?.SetActive(false);
        StartCoroutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        var go = _trip.Out(this, posCamera);
        while (go.MoveNext()) yield return go.Current;
        var show = ShowOb();
        while (show.MoveNext()) yield return show.Current;
        var back = _trip.Back(this);
        while (back.MoveNext()) yield return back.Current;
    }

    /// <summary>The reveal proper: a shake, then each object appears in a puff, the last of the list first.</summary>
    public IEnumerator ShowOb()
    {
        GCtr.SetShakeCamera(3f, 1f);
        yield return StepWait;
        for (int k = listObShow.Count - 1; k >= 0; k--)
        {
            yield return StepWait;
            var ob = listObShow[k];
            if (ob == null) continue;
            AudioCtr.Plays(NameSd._oepnDoor, 1f);
            StageObjects.Spawn(9, ob.transform.position, PuffScale);
            ob.SetActive(true);
        }
    }

    protected internal override void OnDisable() => _trip.Abandon(this, giveBack: true);
}

/// <summary>
/// The camera trip of doors and reveal levers: the knight freezes, the camera's target leaves it and glides to a
/// point, and later glides back and is handed back. Only one trip holds the camera at a time; a trip whose
/// knight died or was revived meanwhile lets go without touching it (the revive has put everything back).
/// </summary>
public sealed class CameraTrip
{
    public const float OutDelay = 0.2f, GlideSeconds = 1f, BackDelay = 1f;

    /// <summary>The door or lever whose trip holds the camera, if any.</summary>
    public static Component? holder { get; private set; }

    private PlayerCtr? _knight;
    private Transform? _anchor;

    /// <summary>Whether some trip is holding the camera now (a destroyed holder no longer counts).</summary>
    public static bool Busy => holder != null && !holder.gameObject.isDestroyed;

    public static void ResetAll() => holder = null;

    private bool Mine(Component who) => holder == who && _knight != null && _knight.Health > 0 && _knight.isFreezed;

    public IEnumerator Out(Component who, Vector3 target)
    {
        var knight = PlayerCtr.ins;
        if (knight == null || knight.Health <= 0 || Busy) yield break;
        holder = who;
        _knight = knight;
        knight.SetFreezed(true);
        knight.noti2?.SetActive(true);
        _anchor = knight.obCmFollow?.transform;
        _anchor?.SetParent(GameUI.ins?.boxStage, true);
        for (float w = 0f; w < OutDelay; w += Time.deltaTime) { if (!Mine(who)) { Drop(who); yield break; } yield return null; }
        var glide = Glide(who, target);
        while (glide.MoveNext()) yield return glide.Current;
    }

    public IEnumerator Back(Component who)
    {
        if (holder != who) yield break;
        for (float w = 0f; w < BackDelay; w += Time.deltaTime) { if (!Mine(who)) { Drop(who); yield break; } yield return null; }
        if (_knight != null)
        {
            var glide = Glide(who, _knight.transform.position);
            while (glide.MoveNext()) yield return glide.Current;
        }
        GiveBack(who);
    }

    private IEnumerator Glide(Component who, Vector3 target)
    {
        if (_anchor == null) yield break;
        var from = _anchor.position;
        for (float e = 0f; e < GlideSeconds;)
        {
            if (!Mine(who)) { Drop(who); yield break; }
            e += Time.deltaTime;
            float f = Easing.Evaluate(Ease.InOutSine, MathF.Min(1f, e / GlideSeconds));
            _anchor.position = Vector3.Lerp(from, target, f);
            if (e < GlideSeconds) yield return null;
        }
    }

    /// <summary>Hands the camera and the knight back now (the end of a trip, or a trip cut short).</summary>
    public void GiveBack(Component who)
    {
        if (holder != who) return;
        var knight = _knight;
        if (knight != null && knight.Health > 0 && knight.isFreezed && !knight.gameObject.isDestroyed)
        {
            if (_anchor != null)
            {
                _anchor.SetParent(knight.transform, true);
                _anchor.position = knight.transform.position;
            }
            knight.SetFreezed(false);
            knight.noti2?.SetActive(false);
        }
        Drop(who);
    }

    /// <summary>Stops a trip: with <paramref name="giveBack"/> the knight and camera are returned first.</summary>
    public void Abandon(Component who, bool giveBack)
    {
        if (holder != who) return;
        if (giveBack) GiveBack(who); else Drop(who);
    }

    private void Drop(Component who)
    {
        if (holder == who) holder = null;
        _knight = null;
        _anchor = null;
    }
}
