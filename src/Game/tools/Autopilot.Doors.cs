using System.Numerics;
using Knight.Platform;

namespace Knight;

// The bot's part with doors: the hand button for keys, levers, skulls and doors whose switch is on, the wooden
// box carried onto a plate, and patience at doors that open by themselves.
public sealed partial class Autopilot
{
    private int _handHeld, _handCooldown;
    private readonly List<GoldDoorCtr> _doors = new();
    private readonly List<SwCtr> _plates = new();

    /// <summary>How far ahead the bot looks for a closed plate door before it bothers with a box.</summary>
    private const float PlateLookAhead = 40f;

    /// <summary>Presses the hand when it helps; true when this frame's input is decided.</summary>
    private bool WorkDoors(PlayerCtr knight, ref InputFrame f)
    {
        if (_handCooldown > 0) _handCooldown--;
        if (_handHeld > 0)
        {
            _handHeld--;
            f.held |= Input.Bit(GameAction.Hand);
            return true;
        }
        var ui = GameUI.ins;
        if (ui == null || _handCooldown > 0) return false;
        bool prompt = ui.btHand != null && ui.btHand.activeInHierarchy;
        var p = knight.transform.position;
        if (knight.isCalves)
        {
            // Carrying: put the box down when it would land on the plate ahead (it goes down two tiles in front).
            var plate = PlateAhead(p.X - 3f);
            if (plate == null || p.X >= plate.transform.position.X - 2.15f) return PressHand(ref f);
            return false;
        }
        if (!prompt)
        {
            // Running into the box while a plate waits: pick it up even if its prompt did not come up (it can be
            // missed when the knight reaches the box already pushing it).
            var box = BoxAt(p);
            if (box != null && PlateAhead(p.X) != null)
            {
                Log.Info("autopilot: picks up the box at " + p.X.ToString("0.0") + " on frame " + _frame);
                ui.obTemp = box;
                ui.actBtHand = GameUI.HandWoodenBox;
                ui.ActBtHand();
                _handCooldown = 20;
                return true;
            }
            return false;
        }
        switch (ui.actBtHand)
        {
            case GameUI.HandKeyOrLever:
            case GameUI.HandDoor:
            case GameUI.HandRevealLever:
                return PressHand(ref f);
            case GameUI.HandWoodenBox:
                // Only worth carrying when a plate ahead still waits for it.
                if (PlateAhead(p.X) != null) return PressHand(ref f);
                return false;
        }
        return false;
    }

    private bool PressHand(ref InputFrame f)
    {
        var k = PlayerCtr.ins;
        if (k != null) Log.Info("autopilot: hand (action " + (GameUI.ins?.actBtHand ?? -1) + ") at " + k.transform.position.X.ToString("0.0") + " on frame " + _frame);
        _handHeld = 3;
        _handCooldown = 20;
        f.held |= Input.Bit(GameAction.Hand);
        return true;
    }

    private readonly List<Collider2D> _near = new();

    /// <summary>The wooden box whose pick-up area the knight stands in, if any.</summary>
    private GameObject? BoxAt(Vector3 p)
    {
        Physics2D.OverlapBox(new Vector2(p.X, p.Y + 1f), new Vector2(1f, 2f), 0f, Layers.Mask(Layers.Triggers), _near);
        foreach (var c in _near)
            if (c.gameObject.CompareTag(GCtr.tagWoodyBox)) return c.transform.parent?.gameObject;
        return null;
    }

    /// <summary>The nearest plate ahead of <paramref name="x"/> whose door is still shut.</summary>
    private SwCtr? PlateAhead(float x)
    {
        var stage = GCtr.stageRun;
        if (stage == null) return null;
        _plates.Clear();
        stage.GetComponentsInChildren(_plates);
        SwCtr? best = null;
        foreach (var pl in _plates)
        {
            float px = pl.transform.position.X;
            var door = pl.transform.parent?.gameObject.GetComponent<GoldDoorCtr>();
            if (door == null || door.switchIsOn || px < x || px > x + PlateLookAhead) continue;
            if (best == null || px < best.transform.position.X) best = pl;
        }
        return best;
    }

    /// <summary>
    /// Stands still before a shut door that will open by itself (monsters, area) or that is busy opening, instead
    /// of jumping at it; monsters in its room come to the knight and are struck.
    /// </summary>
    private bool HoldBack(PlayerCtr knight)
    {
        var stage = GCtr.stageRun;
        if (stage == null) return false;
        var p = knight.transform.position;
        _doors.Clear();
        stage.GetComponentsInChildren(_doors);
        foreach (var d in _doors)
        {
            float dx = d.transform.position.X - p.X;
            if (dx < 0.6f || dx > 1.6f || !d.gameObject.activeInHierarchy) continue;
            bool bricksUp = false;
            var t = d.transform;
            for (int i = 1; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.activeSelf && t.GetChild(i).gameObject.GetComponent<DoorBrickCtr>() != null) { bricksUp = true; break; }
            if (!bricksUp) continue;
            if (d.isOpen || d.tp == GoldDoorCtr.KindMonsters) return true;
        }
        return false;
    }
}
