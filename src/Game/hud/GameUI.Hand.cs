/*
 * Carries out the context button's action. FBC.BtHand calls ActBtHand for a click, the hand key or
 * a click on the prompt over the knight's head. ActBtHand switches on actBtHand and works on
 * obTemp, the object at hand; both are read here and not reset. Levers and keys go on to
 * UseKeyOrLever, and PullLever and DisableCollider are shared by several cases.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

// The context ("hand") button: what it does depends on the object the knight last stood at.
public partial class GameUI
{
    /// <summary>
    /// The values actBtHand can hold. There is no case for 7, and a value outside this list makes
    /// the button do nothing.
    /// </summary>
    public const int HandMagnet = 0, HandUpgrade = 1, HandWoodenBox = 2, HandKeyOrLever = 3, HandDoor = 4,
        HandRevealLever = 5, HandDevilAltar = 6, HandSkill = 8, HandAdvertDoor = 9;

    private static readonly Vector3 SparkScale = new(0.5f, 0.5f, 0f);

    public void ActBtHand()
    {
        var knight = PlayerCtr.ins;
        var ob = obTemp;
        switch (actBtHand)
        {
            case HandMagnet:
                if (ob != null && CanOfferFunction(0, ob)) PCtr._PGetFunction(true, 0);
                else if (knight != null) ((IKnightControls)knight).SetMagnetOnOff(true);
                break;
            case HandUpgrade:
                PCtr._PUpgrades(true);
                break;
            case HandWoodenBox:
                if (knight != null) ((IKnightControls)knight).SetCalves(false);
                break;
            case HandKeyOrLever:
                if (ob != null) UseKeyOrLever(ob, knight);
                break;
            case HandDoor:
                // The door component is expected on the object itself here, whereas UseKeyOrLever
                // looks for it on the object's parent.
                ob?.GetComponent<GoldDoorCtr>()?.SetOpenDor(true);
                break;
            case HandRevealLever:
                if (ob == null) break;
                PullLever(ob);
                ob.GetComponentInParent<SwitchShowObCtr>()?.SwitchSetAct();
                break;
            case HandDevilAltar:
                if (ob == null) break;
                // With its collider off the altar no longer registers the knight, so it serves
                // once. The child count is checked because GetChild(2) needs three children.
                DisableCollider(ob);
                if (ob.transform.childCount > 2) ob.transform.GetChild(2).gameObject.SetActive(false);
                if (knight != null) ((IKnightControls)knight).SetChangeToSpecialKnight(2);
                break;
            case HandSkill:
                if (ob != null && CanOfferFunction(1, ob)) PCtr._PGetFunction(true, 1);
                else if (knight != null) ((IKnightControls)knight).SetSkillOnOff(true);
                break;
            case HandAdvertDoor:
                GCtr.typeAdsFull = 2;
                FScript.ShowInterstitial(2);
                break;
        }
    }

    // The offer opens only while the price tag shows and the player could pay (strictly more tickets than the
    // price, or a video); otherwise the function is simply granted.
    private static bool CanOfferFunction(int type, GameObject pickup)
    {
        // Without a PCtr the prices are 3 for type 0 and 6 otherwise. At a price of 3, holding 3
        // tickets fails the test and 4 passes.
        int price = PCtr.ins != null ? PCtr.ins.valueTicket[type] : (type == 0 ? 3 : 6);
        bool canPay = price < DT.TICKET || FScript.IsLoadAdVideo(false);
        return canPay && pickup.transform.childCount > 1 && pickup.transform.GetChild(1).gameObject.activeSelf;
    }

    private void UseKeyOrLever(GameObject ob, PlayerCtr? knight)
    {
        var door = ob.transform.parent?.gameObject.GetComponent<GoldDoorCtr>();
        if (door == null) return;
        // Set before the switch so that it holds for every door type. A key (type 0) does not open
        // the door here; that takes a later press with HandDoor.
        door.switchIsOn = true;
        switch (door.tp)
        {
            case 0:
                OB._CREATEOB(9, ob.transform.position, box, SparkScale);
                AudioCtr.Plays(NameSd._pickKey);
                FlowRequests.Notice(6);
                SetIconKey("iconUiKey");
                ob.SetActive(false);
                break;
            case 3:
                DisableCollider(ob);
                ob.GetComponent<ITriggerTarget>()?.SetTrigger(GCtr.trigHiden);
                if (knight != null) ((IKnightControls)knight).SetFreezed(true);
                // Hiding the panel also stops the action keys, since FBC checks that each button
                // is active. Neither this nor the freeze is undone in this method.
                boxButton.SetActive(false);
                GCtr.SetShakeCamera(2f, 3f);
                break;
            default:
                PullLever(ob);
                door.SetOpenDor(true);
                break;
        }
    }

    private void PullLever(GameObject lever)
    {
        OB._CREATEOB(9, lever.transform.position, box, SparkScale);
        AudioCtr.Plays(NameSd._switch1);
        DisableCollider(lever);
        var t = lever.transform;
        if (t.childCount > 0)
        {
            var art = t.GetChild(0).gameObject.GetComponent<ISpriteTarget>();
            // Index 1 is the pulled picture, so sprSwitch needs at least two entries.
            if (art != null) art.sprite = sprSwitch[1];
        }
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
    }

    private static void DisableCollider(GameObject ob)
    {
        var c = ob.GetComponent<BoxCollider2D>();
        if (c != null) c.enabled = false;
    }
}
