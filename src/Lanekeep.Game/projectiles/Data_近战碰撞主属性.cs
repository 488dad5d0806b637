using Lanekeep.Engine;
namespace Lanekeep.Game;

/// <summary>A unit's melee box: the bodies it overlaps are the unit's target set.</summary>
public sealed class Data_近战碰撞主属性 : 接触目标集
{
    [ContentField("The unit record whose melee target set this box fills.")] public Data_单位主属性? Data_主属性;

    protected override List<Data_单位主属性>? 目标集 => Data_主属性?.判断_当前目标集;
}
