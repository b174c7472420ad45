namespace Knight;

/// <summary>What the control panel and the hand button ask of the knight; <see cref="PlayerCtr"/> answers all of it.</summary>
public interface IKnightControls
{
    void SetAttack();
    void SetSkill();
    void SetJump();
    void AddBlood(int blood);
    void SetMagnetOnOff(bool isOn);
    void SetSkillOnOff(bool isOn);
    void SetCalves(bool rs);
    void SetChangeToSpecialKnight(int tp);
    void SetFreezed(bool _isFreezed);
}

/// <summary>A scene object whose picture can be swapped (a lever's handle, a plate); stage objects implement it.</summary>
public interface ISpriteTarget
{
    Knight.Platform.Sprite? sprite { get; set; }
}
