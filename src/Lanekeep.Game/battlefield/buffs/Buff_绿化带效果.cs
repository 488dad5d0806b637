using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>Follows a unit while its green-belt status lasts; its first child is the picture, hidden when effects are off.</summary>
public sealed class Buff_绿化带效果 : Component
{
    [ContentField("The buffed unit the effect follows.")] public Data_单位主属性? Data_主属性;

    protected override void Update()
    {
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).GameObject.SetActive(Prefs.GetInt("设置_显示效果", 1) == 1);
        var u = Data_主属性;
        if (u.IsAlive() && u.状态_Buff_绿化带 > 0) Transform.Position = u.Transform.Position;
        else GameObject.World.Destroy(GameObject);
    }
}
