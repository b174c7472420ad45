using Knight.Platform;

namespace Knight;

/// <summary>The knight. (Stand-in: the knight work fills this in.)</summary>
public partial class PlayerCtr : Component
{
    public static PlayerCtr? ins;

    public int MaxHealth = 100;
    public int Health;
    public int Attack = 20;
    public GameObject? obCmFollow;
    public bool isFreezed;

    public void Hit(bool knockBackLR, int dmg) { }
    public void SetUpdateBasicValue() { }
    public void SetFreezed(bool _isFreezed) { isFreezed = _isFreezed; }
    public void SetStopMove() { }
    public void SetMove(bool leftOrRight) { }
    public void SetAttack() { }
    public void SetSkill() { }
    public void SetJump() { }
    public void SetReceive() { }
    public void SetMagnetOnOff(bool isOn) { }
    public void SetSkillOnOff(bool isOn) { }
    public void SetChangeToSpecialKnight(int tp) { }
    public void SetCalves(bool rs) { }
    public void SetEatSoul() { }
    public void AddBlood(int blood) { }
    public void Dead() { }
    public void ShowNoti(bool isShow, bool isHandAct, int handStt, int nIcon) { }
}
