namespace Lanekeep.Game;

/// <summary>A unit whose skill the player starts by tapping it: the charge it has and the charge it needs.</summary>
public interface I点击技能
{
    float 技能_间隔 { get; }
    float 技能_间隔上限 { get; }
}

/// <summary>Equipment placed by a card: it is told which unit it is fitted to.</summary>
public interface I装备绑定
{
    Data_单位主属性? Data_主属性 { get; set; }
}
