/*
 * Turns the knight's physics contacts into game effects, chosen by the tag of the object touched.
 * Entering a trigger either acts at once (traps, items, boss entry, stage end) or puts up a prompt
 * bubble, which leaving the trigger takes down; staying in one deals enemy damage and retries
 * items and box prompts. Solid contacts break bricks and make the knight a child of the platform
 * it stands on. Reaching the end point starts a coroutine that walks the knight off, then records
 * the clear, saves and starts the transition. A knight without health ignores all of this except
 * being released from a platform.
 */
using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Knight;

// Reactions to the tagged stage objects the knight touches.
public partial class PlayerCtr
{
    /// <summary>
    /// Covered in EndWalkSeconds, this gives a steady 25 / 3, or about 8.3 units per second.
    /// </summary>
    public const float EndWalkDistance = 25f;
    public const float EndWalkSeconds = 3f;

    /// <summary>
    /// The bubble is shared by all prompts, so whoever shows it first keeps it until it is hidden.
    /// A missing bubble counts as hidden.
    /// </summary>
    private bool bubbleHidden => noti == null || !noti.activeSelf;

    /// <summary>Damage of spikes and other traps at the running stage.</summary>
    public static int TrapDamage() => At(GCtr.ELevel_AttackBasic, 0) + At(GCtr.ELevel_Attack, 0) * GCtr.nStage;

    /// <summary>
    /// Tags handled in the switch return from it; only the remaining ones reach PromptEnter, and
    /// then only while isCalves is off.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (Health <= 0) return;
        var go = other.gameObject;
        switch (go.tag)
        {
            case GCtr.tagPointAdInter: SetFreezed(true); FScript.ShowInterstitial(1); return;
            case GCtr.tagTutorial: Breakables.ShowSprite(go, true); return;
            case GCtr.tagNewMonster: MeetNewMonster(go); return;
            case GCtr.tagBigRock:
                // Switched off first so the rock is released once. The rock's own body is found
                // from the trigger's parent upwards, and raising its gravity makes it drop.
                other.enabled = false;
                var rock = go.transform.parent?.gameObject.GetComponentInParent<Rigidbody2D>();
                if (rock != null) rock.gravityScale = 5f;
                return;
            case GCtr.tagTraps:
                // A projectile tagged as a trap hurts through its own contact.
                if (go.GetComponent<BulletCtr>() == null) Hit(go.transform.position.X > pos.X, TrapDamage());
                return;
            // Kills even a frozen knight, whereas the solid kind in OnCollisionEnter2D spares one.
            case GCtr.tagTrapDie: Health = 0; Dead(); return;
            case GCtr.tagGoldItem:
            case GCtr.tagItemFromChest: go.GetComponent<ItemCtr>()?.SetEat(); return;
            case GCtr.tagEndPoints: ReachEndPoint(go); return;
            case GCtr.tagPointCallShowBoss: StartBossEntry(other); return;
            case GCtr.tagSpringJump:
                Breakables.Trigger(go, GCtr.trigOpen);
                SetFreezed(true);
                return;
            // Hidden on entering and shown again by OnTriggerExit2D; tutorial signs work the other
            // way round.
            case GCtr.tagWallHiden: Breakables.ShowSprite(go, false); return;
            case GCtr.tagCheckPoins:
                var stage = GCtr.stageRun?.GetComponent<GameStageCtr>();
                if (stage != null) stage.pointStar = go.transform.position;
                return;
        }
        if (isCalves) return;
        PromptEnter(go);
    }

    /// <summary>
    /// The number is the text before the first underscore: "12_bat" gives 12. "_bat" (nothing
    /// before the underscore) and "bat_1" (not a number) are only logged. The marker is switched
    /// off in every case, so it does not fire again.
    /// </summary>
    private void MeetNewMonster(GameObject marker)
    {
        string n = marker.name;
        int cut = n.IndexOf('_');
        if (cut > 0 && int.TryParse(n.AsSpan(0, cut), out int number)) GameUI.ins?.ShowNewMonster(number);
        else Log.Warn("new-monster marker \"" + n + "\" does not start with a monster number and \"_\"");
        marker.SetActive(false);
    }

    private void StartBossEntry(Collider2D trigger)
    {
        // Keeps the entry from starting again when the knight moves about inside the area.
        trigger.enabled = false;
        AudioCtr.changeBgrm(2);
        GCtr.SetShakeCamera(6f, 2f);
        GCtr.cmSatus = 15;
        GameUI.ins?.boxBoss?.SetActive(true);
        SetFreezed(true);
        noti2?.SetActive(true);
    }

    /// <summary>
    /// Prompts give way to one already showing, except the woody box, which takes the bubble over.
    /// The highlight depth used for a tag must match the one in PromptExit, or the highlight would
    /// stay on after leaving.
    /// </summary>
    private void PromptEnter(GameObject go)
    {
        switch (go.tag)
        {
            case GCtr.tagPosUgrade: if (bubbleHidden) { Prompt(go, 1); Highlight(go, true); } return;
            case GCtr.tagMagnet: if (bubbleHidden) { Prompt(go, 0); obTemp = go; Highlight2(go, true); } return;
            case GCtr.tagSkill: if (bubbleHidden) { Prompt(go, 8); obTemp = go; Highlight2(go, true); } return;
            case GCtr.tagDoor: if (bubbleHidden) DoorPrompt(go); return;
            case GCtr.tagKey:
                // A key that belongs to a door of kind 2 gets no prompt; a key without a door
                // reads as -1 and does.
                if (KeyDoorKind(go) != 2 && bubbleHidden) { Prompt(go, 3); Highlight2(go, true); }
                return;
            case GCtr.tagSwitchShowOb: if (bubbleHidden) { Prompt(go, 5); Highlight2(go, true); } return;
            case GCtr.tagBoxMiniGame: if (bubbleHidden) { Prompt(go, 3); Highlight(go, true); } return;
            case GCtr.tagChangeDevil: if (bubbleHidden) { Prompt(go, 6); Highlight(go, true); } return;
            case GCtr.tagWoodyBox:
                // The touched area is a child of the box, so the prompt and highlight go to the
                // parent, or to the object itself if it has none.
                var box = go.transform.parent?.gameObject ?? go;
                Prompt(box, 2);
                Highlight(box, true);
                return;
        }
    }

    private void DoorPrompt(GameObject go)
    {
        var door = go.GetComponentInParent<GoldDoorCtr>();
        if (door == null) return;
        // A door whose switch is on offers the hand prompt whatever its kind. Otherwise kinds 0 to
        // 3 show icons 1 to 4, kind 4 shows icon 5 when near, kind 6 offers its own hand action,
        // and other kinds show nothing.
        if (door.switchIsOn) { Prompt(go, 4); return; }
        switch (door.tp)
        {
            case 0: ShowIcon(1); break;
            case 1: ShowIcon(2); break;
            case 2: ShowIcon(3); break;
            case 3: ShowIcon(4); break;
            case 4:
                var d = door.transform.position - pos;
                // Compares squared distance with 6², which saves a square root: offsets of 4 and 4
                // give 32 and show the icon, 5 and 4 give 41 and do not.
                if (d.X * d.X + d.Y * d.Y < 36f) ShowIcon(5);
                break;
            case 6: Prompt(go, 9); break;
        }
    }

    private static int KeyDoorKind(GameObject key) =>
        key.transform.parent?.gameObject.GetComponentInParent<GoldDoorCtr>()?.tp ?? -1;

    /// <summary>
    /// Also leaves the target in GameUI.obTemp, so the object prompted for can be found there.
    /// ShowIcon does not touch it, so an earlier target stays.
    /// </summary>
    private void Prompt(GameObject target, int handAction)
    {
        ShowNoti(true, true, handAction, 0);
        if (GameUI.ins != null) GameUI.ins.obTemp = target;
    }

    private void ShowIcon(int icon) => ShowNoti(true, false, 0, icon);

    private static void Highlight(GameObject go, bool on)
    {
        if (go.transform.childCount > 0) go.transform.GetChild(0).gameObject.SetActive(on);
    }

    /// <summary>
    /// Lights the first child of the first child, for objects whose highlight sits one level
    /// deeper. Objects without such children are left alone.
    /// </summary>
    private static void Highlight2(GameObject go, bool on)
    {
        if (go.transform.childCount > 0) Highlight(go.transform.GetChild(0).gameObject, on);
    }

    /// <summary>
    /// Called repeatedly while the overlap lasts, so an enemy the knight stays in contact with
    /// keeps calling Hit. Dead enemies and those with lockHitWithHero set do no harm.
    /// </summary>
    protected internal override void OnTriggerStay2D(Collider2D other)
    {
        if (Health <= 0) return;
        // An item first touched while it was still growing in is taken once it has grown.
        if (other.gameObject.CompareTag(GCtr.tagItemFromChest) || other.gameObject.CompareTag(GCtr.tagGoldItem))
        {
            other.gameObject.GetComponent<ItemCtr>()?.SetEat();
            return;
        }
        // Leaving another prompt's area while still by the box hides the hand; the box asks again.
        if (other.gameObject.CompareTag(GCtr.tagWoodyBox))
        {
            if (!isCalves && bubbleHidden) PromptEnter(other.gameObject);
            return;
        }
        if (!other.gameObject.CompareTag(GCtr.tagEnemies)) return;
        // The collider may sit on a child of the enemy, so the controller is searched for upwards.
        var enemy = other.gameObject.GetComponentInParent<EnemiesCtr>();
        if (enemy != null && enemy.Health > 0 && !enemy.lockHitWithHero)
            Hit(enemy.transform.position.X > pos.X, enemy.Attack);
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        if (Health <= 0) return;
        var go = other.gameObject;
        // Only the prompts depend on isCalves; hidden walls and tutorial signs below must be
        // restored either way.
        if (!isCalves) PromptExit(go);
        if (go.CompareTag(GCtr.tagWallHiden)) Breakables.ShowSprite(go, true);
        else if (go.CompareTag(GCtr.tagTutorial)) Breakables.ShowSprite(go, false);
    }

    private void PromptExit(GameObject go)
    {
        switch (go.tag)
        {
            case GCtr.tagPosUgrade:
            case GCtr.tagBoxMiniGame:
            case GCtr.tagChangeDevil: ShowNoti(false, true, 0, 0); Highlight(go, false); return;
            case GCtr.tagMagnet:
            case GCtr.tagSkill: ShowNoti(false, true, 0, 0); Highlight2(go, false); return;
            case GCtr.tagDoor:
                var door = go.GetComponentInParent<GoldDoorCtr>();
                // A kind 6 door was announced with the hand, so the hand form is taken down. For
                // other doors, a visible iconKey selects the hand form with action 4, the one
                // DoorPrompt uses; otherwise the icon form is used.
                if (door != null && door.tp == 6) ShowNoti(false, true, 0, 0);
                else if (GameUI.ins?.iconKey != null && GameUI.ins.iconKey.activeSelf) ShowNoti(false, true, 4, 0);
                else ShowNoti(false, false, 0, 1);
                return;
            case GCtr.tagWoodyBox:
                ShowNoti(false, true, 0, 0);
                Highlight(go.transform.parent?.gameObject ?? go, false);
                return;
            case GCtr.tagKey: ShowNoti(false, true, 3, 0); Highlight2(go, false); return;
            case GCtr.tagSwitchShowOb: ShowNoti(false, true, 5, 0); Highlight2(go, false); return;
        }
    }

    protected internal override void OnCollisionStay2D(Collision2D collision)
    {
        // Walking into a solid trap pushes the knight back the way it came.
        if (Health > 0 && collision.gameObject.CompareTag(GCtr.tagTraps)) Hit(facing > 0f, TrapDamage());
        // A platform first touched from the side is boarded once the knight steps up onto it.
        var go = collision.gameObject;
        // The parent test skips a platform already boarded, so the knight is not attached again on
        // every physics step.
        if (Health > 0 && transform.parent != go.transform && go.CompareTag(GCtr.tagPlatfomGround)
            && pos.Y > go.transform.position.Y && StandsOn(collision)) Board(go);
    }

    // Only a platform under the feet carries the knight: one touched from the side while the knight stands on the
    // ledge beside it would otherwise take the knight along over the gap.
    private static bool StandsOn(Collision2D c) => c.normal.Y > 0.5f;

    /// <summary>
    /// As a child the knight moves with the platform, and keeping the world position avoids a jump
    /// at the moment of boarding. OnCollisionExit2D undoes both the layer and the parent.
    /// </summary>
    private void Board(GameObject platform)
    {
        platform.layer = Layers.Ground;
        transform.SetParent(platform.transform, worldPositionStays: true);
    }

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Health <= 0) return;
        var go = collision.gameObject;
        var p = pos;
        float y = go.transform.position.Y;
        switch (go.tag)
        {
            case GCtr.tagTrapDie:
                // A frozen knight survives, so an entry or end scene is not cut short by a death.
                if (!isFreezed) { Health = 0; Dead(); }
                return;
            case GCtr.tagCloudGround:
                if (p.Y > y && Breakables.Child0Opaque(go)) Breakables.Trigger(go, GCtr.trigHiden);
                return;
            case GCtr.tagPlatfomGround:
                if (p.Y > y && StandsOn(collision)) Board(go);
                return;
            case GCtr.tagRedBrick:
                // Counts only as a hit from below: with the brick at height 5 the feet must be
                // under 4, so standing beside or on it does nothing. Clearing delayJump ends the
                // lock that keeps IsGrounded false after a jump.
                if (p.Y < y - 1f) { Breakables.BreakRedBrick(go); delayJump = 0f; }
                return;
            case GCtr.tagSpecialBrick:
                if (p.Y < y - 1f)
                {
                    go.GetComponentInParent<SpecialBrickCtr>()?.Hit();
                    delayJump = 0f;
                    // In the air SetJump needs jumpNum to be 1, or 0 within coyote time, so 2
                    // rules out another jump until landing resets it to 0.
                    jumpNum = 2;
                }
                return;
            case GCtr.tagGrayBrick:
                // Works from any side, but only while the brick's first child is still opaque.
                if (Breakables.Child0Opaque(go)) { Breakables.Trigger(go, GCtr.trigHiden); delayJump = 0f; }
                return;
        }
    }

    /// <summary>
    /// Has no health check, so a fallen knight is let go as well. With a stage box the knight
    /// returns to it; without one it is detached only if this platform is still its parent, so
    /// leaving an old platform does not undo boarding a new one.
    /// </summary>
    protected internal override void OnCollisionExit2D(Collision2D collision)
    {
        var go = collision.gameObject;
        if (!go.CompareTag(GCtr.tagPlatfomGround)) return;
        go.layer = Layers.Default;
        var boxStage = GameUI.ins?.boxStage;
        if (boxStage != null) transform.SetParent(boxStage, worldPositionStays: true);
        else if (transform.parent == go.transform) transform.SetParent(null, worldPositionStays: true);
    }

    private void ReachEndPoint(GameObject endPoint)
    {
        AudioCtr.Plays(NameSd._win, 1f);
        // Switched off at once so the end of the stage cannot be reached twice.
        endPoint.SetActive(false);
        PCtr.gamePause = true;
        GCtr.ShowNoti(5);
        SetWinEffects(true);

        // Set directly because SetFreezed would also ask for the idle animation. Update returns
        // early while this is on, so nothing replaces the walk requested below.
        isFreezed = true;
        var boxStage = GameUI.ins?.boxStage;
        // Takes the camera target off the knight, so the view stays where it is while the knight
        // walks out of it.
        obCmFollow?.transform.SetParent(boxStage, worldPositionStays: true);

        RequestAnim(GCtr.animWalk, 2.5f, true);
        GameUI.ins?.boxButton?.SetActive(false);
        SetChangeToSpecialKnight(0);

        // Keeps the knight going past the point: at 10 with the point at 12 it walks +25, and
        // coming from the right it walks -25. Equal positions go right.
        float dx = pos.X > endPoint.transform.position.X ? -EndWalkDistance : EndWalkDistance;
        StartCoroutine(WalkOffStage(dx));
    }

    /// <summary>
    /// Moves the local X by elapsed time, so the walk takes the same time at any frame rate: after
    /// 1.5 seconds it has covered 12.5 units. Progress is recorded and saved only once the walk has
    /// ended.
    /// </summary>
    private IEnumerator WalkOffStage(float dx)
    {
        AudioCtr.PLAYWALK(true);
        float from = transform.localPosition.X, to = from + dx;
        for (float e = 0f; e < EndWalkSeconds;)
        {
            e += Time.deltaTime;
            var lp = transform.localPosition;
            // The cap at 1 makes the last step land exactly on the target even if the time
            // overshoots, say to 3.02 seconds. Y and Z are read afresh so that only X is driven
            // here.
            transform.localPosition = new Vector3(from + (to - from) * MathF.Min(1f, e / EndWalkSeconds), lp.Y, lp.Z);
            yield return null;
        }
        AudioCtr.PLAYWALK(false);
        SetWinEffects(false);
        if (rb != null) rb.bodyType = RigidbodyType2D.Static;
        // Has to run before SaveData, or the save would miss this clear.
        RecordStageClear(GCtr.nStage, GameUI._starInStage);
        saveSystem.SaveData();
        GCtr.SetMaskTransition(0f, 0f, 4);
    }

    private static void SetWinEffects(bool on)
    {
        var eff = GameUI.ins?.effWin;
        if (eff == null) return;
        for (int i = 0; i < eff.Length; i++) eff[i]?.SetActive(on);
    }

    /// <summary>
    /// Stars and progress for stage <paramref name="s"/> (global index): a first clear unlocks the next stage
    /// and advances the saved chapter and stage; a replay only ever raises the stars.
    /// </summary>
    public static void RecordStageClear(int s, int stars)
    {
        if (s < 0) return;
        if (s >= DT.STAR.Length)
        {
            // A record shorter than the stage being played: fill the gap as unplayed rather than fail.
            int old = DT.STAR.Length;
            Array.Resize(ref DT.STAR, s + 1);
            // Array.Resize fills new slots with 0, which would read as cleared with no stars; -1
            // marks a stage as unplayed. With 3 entries and stage 5, slots 3 to 5 are filled.
            for (int i = old; i <= s; i++) DT.STAR[i] = -1;
        }
        if (DT.STAR[s] != -1)
        {
            // A replay ends here, so it neither adds a slot nor moves the saved chapter and stage:
            // 2 stars followed by 1 stays at 2.
            DT.STAR[s] = Math.Max(DT.STAR[s], stars);
            return;
        }
        DT.STAR[s] = stars;
        if (s < 20) FScript.setTracking(0, -20000, GameUI._nChapterInGame + "_" + (GameUI._nStageInGame + 1));
        // Appends one unplayed slot for the stage that has just opened: clearing stage 5 of a
        // 6-entry record adds slot 6.
        int n = DT.STAR.Length;
        Array.Resize(ref DT.STAR, n + 1);
        DT.STAR[n] = -1;
        DT.STAGE += 1;
        // Stages run from 1 to 9 within a chapter, so clearing chapter 2, stage 9 leads to chapter
        // 3, stage 1.
        if (DT.STAGE > 9)
        {
            DT.CHAPTER += 1;
            DT.STAGE = 1;
        }
    }
}
