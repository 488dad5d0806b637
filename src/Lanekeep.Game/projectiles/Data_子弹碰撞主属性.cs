using Lanekeep.Engine;
namespace Lanekeep.Game;

/// <summary>A projectile's swept box: the bodies it overlaps are its target set.</summary>
public sealed class Data_子弹碰撞主属性 : 接触目标集
{
    [ContentField("The projectile record this hit box reports to.")] public Data_子弹主属性? Data_主属性;

    protected override List<Data_单位主属性>? 目标集 => Data_主属性?.判断_当前目标集;
}
