namespace Rondo.Battle;

/// <summary>One ultimate skill of the level HUD and its state; the ultimate-skills service keeps them in the shared view state.</summary>
public class UltimateSkill
{
    public UltimateSkillType Type { get; set; }
}
