using Knight.Platform;

namespace Knight;

/// <summary>Base of every monster. (Stand-in until the enemies arrive: nothing attacks yet.)</summary>
public partial class EnemiesCtr : Component
{
    public int Health;
    public int MaxHealth;
    public int Attack;
    public bool lockHitWithHero;
    public bool isBoss;

    public virtual void Hit(bool isFromSkill) { }
}
